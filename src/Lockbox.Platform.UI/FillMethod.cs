/*
 * Picks whether a filled Image is cropped along an axis or swept by angle.
 */
using Lockbox.Platform.Content;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

public enum FillMethod { Horizontal, Vertical, Radial360 }
