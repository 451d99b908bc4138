using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lockbox.Desktop.Sound;

/// <summary>
/// Without a sound card ALSA prints some forty lines of its own on stderr while raylib looks for a device. Its error
/// handler is set to one that says nothing while the device is opened, and given back when a device was found.
/// Elsewhere than on Linux, or without libasound, this does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The handler is variadic in C; a callee that reads only the fixed arguments is safe on the x64 and arm64 ABIs.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Silent(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    public static void While(Func<bool> openDevice)
    {
        bool quiet = OperatingSystem.IsLinux() && Try(() => SetHandler(&Silent));
        bool found = openDevice();
        if (quiet && found) Try(() => SetHandler(null));
    }

    private static bool Try(Func<int> call)
    {
        try { return call() == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
