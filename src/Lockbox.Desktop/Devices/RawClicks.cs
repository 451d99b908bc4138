using System.Runtime.InteropServices;

namespace Lockbox.Desktop.Devices;

/// <summary>
/// Mouse presses shorter than a frame. raylib keeps only each button's latest state, so a press and its release that
/// both come between two polls (a quick click during a long frame, such as the first frames of the title screen, or
/// a synthetic click) leave no trace. The X server's raw button events, read on a connection of this class's own,
/// say that a press happened; <see cref="RaylibDevice"/> then reports the button down for one frame.
/// </summary>
/// <remarks>
/// Raw events come from every window, so a press counts only while the cursor is over the game's window, and not
/// within <see cref="EchoMs"/> of a frame in which raylib itself saw the button down (the raw copy of a press raylib
/// already reported, arriving a frame late, must not make a second click). Without X or its input extension (another
/// platform, a Wayland session) there is nothing to read and nothing changes. The connection is kept for the life of
/// the process and read only from the game thread.
/// </remarks>
internal sealed unsafe partial class RawClicks
{
    private const int GenericEvent = 35, RawButtonPress = 15, AllMasterDevices = 1;

    /// <summary>How long after raylib last saw a button down a raw press of it is taken for the same press.</summary>
    private const long EchoMs = 250;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // XGenericEventCookie and XIRawEvent as laid out by Xlib on a 64-bit system.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EventType;
        [FieldOffset(48)] public IntPtr Data;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, XEvent* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, XEvent* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, XEvent* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, ulong window, EventMask* masks, int count);

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly bool[] _pressed = new bool[3];
    private readonly long[] _lastSeenDown = new long[3];

    private RawClicks(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A reader of raw presses, or null where there is none to be had (no X, no input extension 2.0).</summary>
    public static RawClicks? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) return null;
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0) return null;
            byte* mask = stackalloc byte[4];
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            var m = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &m, 1);
            XFlush(display);
            return new RawClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what the server has sent since the last poll (the game thread, once a frame).</summary>
    public void Read()
    {
        XEvent e;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &e);
            if (e.Type != GenericEvent || e.Extension != _opcode || e.EventType != RawButtonPress) continue;
            if (XGetEventData(_display, &e) == 0) continue;
            // XIRawEvent.detail: the button, 1 left, 2 middle, 3 right.
            int button = *(int*)((byte*)e.Data + 56);
            XFreeEventData(_display, &e);
            int index = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (index >= 0) _pressed[index] = true;
        }
    }

    /// <summary>
    /// Whether button <paramref name="index"/> (0 left, 1 right, 2 middle) was pressed since the last poll although
    /// raylib, whose own reading is <paramref name="down"/>, missed it; notes raylib's reading either way.
    /// </summary>
    public bool Missed(int index, bool down, bool overWindow)
    {
        long now = Environment.TickCount64;
        bool pressed = _pressed[index];
        _pressed[index] = false;
        if (down)
        {
            _lastSeenDown[index] = now;
            return false;
        }
        return pressed && overWindow && now - _lastSeenDown[index] > EchoMs;
    }
}
