/*
 * Kinds of light; Light starts as Point, while the enum's zero value is Spot.
 */
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

public enum LightType { Spot, Directional, Point }
