using System.Runtime.InteropServices;

namespace Lockbox.Desktop.Drawing;

/// <summary>The few OpenGL calls raylib does not offer.</summary>
internal static partial class Gl
{
    private const uint DepthBufferBit = 0x100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    /// <summary>Clears only depth, so a camera draws over what is there. Flush raylib's batch first.</summary>
    public static void ClearDepth()
    {
        if (OperatingSystem.IsLinux()) GlClear(DepthBufferBit);
    }
}
