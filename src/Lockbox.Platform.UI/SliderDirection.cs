/*
 * Sets a slider's axis and which end holds minValue.
 */
using System.Numerics;
using Lockbox.Platform.Events;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// RightToLeft and TopToBottom mirror the fraction: 0.25 puts the handle at 0.75.
/// </summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
