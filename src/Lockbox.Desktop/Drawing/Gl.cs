using System.Runtime.InteropServices;

namespace Lockbox.Desktop.Drawing;

/// <summary>The few OpenGL calls raylib does not offer.</summary>
internal static partial class Gl
{
    private const uint DepthBufferBit = 0x100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    private const uint Renderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>Whether the current GL context is drawn by a software rasteriser (Mesa's llvmpipe or softpipe).</summary>
    public static bool IsSoftware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var name = Marshal.PtrToStringAnsi(GlGetString(Renderer)) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Clears only depth, so a camera draws over what is there. Flush raylib's batch first.</summary>
    public static void ClearDepth()
    {
        if (OperatingSystem.IsLinux()) GlClear(DepthBufferBit);
    }
}
