/*
 * Choices for what lies behind a camera's picture; Camera starts with SolidColor, while the enum's
 * zero value is Skybox.
 */
using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

public enum CameraClear { Skybox, SolidColor, Depth, Nothing }
