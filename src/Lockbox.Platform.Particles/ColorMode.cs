/*
 * Selects which fields of MinMaxColor supply the colour when it is evaluated.
 */
using System.Numerics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Particles;

public enum ColorMode { Color, RandomBetweenTwoColors, Gradient }
