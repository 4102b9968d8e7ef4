using System.Runtime.InteropServices;

namespace Zelvaro.Desktop.Window;

/// <summary>
/// Counts the left mouse button's presses as the X server reports them, on a connection of its own.
/// Raylib samples the button once a frame, so a press and release that both arrive between two frames
/// (a fast click, a touchpad tap, a low frame rate) leave no trace there; the server's raw button
/// events (XInput 2) keep every one. Where there is no X server or no XInput 2 (Wayland, another
/// system), it counts nothing and the window reads the button as before.
/// </summary>
sealed class X11ClickWatch : IDisposable
{
    const int GenericEvent = 35;
    const int XiAllMasterDevices = 1;
    const int XiRawButtonPress = 15;
    const int XiRawTouchBegin = 22;
    const int LeftButton = 1;

    // XGenericEventCookie and XIRawEvent on 64-bit Linux: where the fields this reads sit.
    const int CookieExtensionOffset = 32, CookieEvtypeOffset = 36, CookieDataOffset = 48;
    const int RawDetailOffset = 56;

    IntPtr display;
    int opcode;
    readonly IntPtr eventBuffer = Marshal.AllocHGlobal(192);

    X11ClickWatch(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The watch on this session's X server, or null when there is none to watch.</summary>
    public static X11ClickWatch? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = Native.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (Native.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                Native.XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 0;
            if (Native.XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Native.XCloseDisplay(display);
                return null;
            }
            Select(display);
            return new X11ClickWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    static unsafe void Select(IntPtr display)
    {
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        SetBit(bits, XiRawButtonPress);
        SetBit(bits, XiRawTouchBegin);
        var mask = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = 4, mask = (IntPtr)bits };
        Native.XISelectEvents(display, Native.XDefaultRootWindow(display), ref mask, 1);
        Native.XFlush(display);
    }

    static unsafe void SetBit(byte* bits, int eventType) => bits[eventType >> 3] |= (byte)(1 << (eventType & 7));

    /// <summary>The left-button presses (and touches going down) the server reported since the last call.</summary>
    public int TakePresses()
    {
        if (display == IntPtr.Zero) return 0;
        int presses = 0;
        while (Native.XPending(display) > 0)
        {
            Native.XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, CookieExtensionOffset) != opcode) continue;
            if (Native.XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                int type = Marshal.ReadInt32(eventBuffer, CookieEvtypeOffset);
                var data = Marshal.ReadIntPtr(eventBuffer, CookieDataOffset);
                if (type == XiRawTouchBegin) presses++;
                else if (type == XiRawButtonPress && data != IntPtr.Zero && Marshal.ReadInt32(data, RawDetailOffset) == LeftButton) presses++;
            }
            finally { Native.XFreeEventData(display, eventBuffer); }
        }
        return presses;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) Native.XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    static class Native
    {
        const string X11 = "libX11.so.6";
        const string Xi = "libXi.so.6";

        [DllImport(X11)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] public static extern int XFlush(IntPtr display);
        [DllImport(X11)] public static extern int XPending(IntPtr display);
        [DllImport(X11)] public static extern int XNextEvent(IntPtr display, IntPtr ev);
        [DllImport(X11)] public static extern int XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
    }
}
