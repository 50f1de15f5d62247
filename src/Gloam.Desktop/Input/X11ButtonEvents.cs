using System.Runtime.InteropServices;

namespace Gloam.Desktop.Input;

/// <summary>
/// The mouse buttons as the X server reports them, one event at a time, on a connection of our own. raylib keeps
/// only each button's state at the start of a frame, so a press and release that both arrive between two frames
/// (a touchpad tap, a very quick click) vanish there; this connection sees them as a pair. Raw button events go
/// to every client that asks on the root window, so nothing is taken away from raylib's own connection.
/// </summary>
public sealed unsafe class X11ButtonEvents : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllDevices = 0;
    const int LeftButton = 1;
    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDevice = 48, RawSource = 52, RawDetail = 56;

    IntPtr display;
    readonly int opcode;
    readonly byte* eventBuffer = (byte*)NativeMemory.AllocZeroed(192);

    X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A connection to the display the window is on; null off X11 or when the server lacks XInput 2.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            byte* mask = stackalloc byte[3];
            mask[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            mask[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var m = new XIEventMask { DeviceId = XIAllDevices, MaskLength = 3, Mask = mask };
            _ = XISelectEvents(d, XDefaultRootWindow(d), &m, 1);
            _ = XFlush(d);
            return new X11ButtonEvents(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Reads what arrived since the last call: left clicks whose press and release both came in this batch.</summary>
    public int TakeQuickClicks()
    {
        if (display == IntPtr.Zero) return 0;
        int clicks = 0;
        bool pressed = false;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, eventBuffer);
            if (*(int*)eventBuffer != GenericEvent || XGetEventData(display, eventBuffer) == 0) continue;
            if (*(int*)(eventBuffer + CookieExtension) == opcode)
            {
                int type = *(int*)(eventBuffer + CookieEvType);
                var data = *(byte**)(eventBuffer + CookieData);
                // A press shows up for the physical device and again for the pointer it drives: count the first only.
                if (data != null && *(int*)(data + RawDevice) == *(int*)(data + RawSource) && *(int*)(data + RawDetail) == LeftButton)
                {
                    if (type == XI_RawButtonPress) pressed = true;
                    else if (type == XI_RawButtonRelease && pressed) { clicks++; pressed = false; }
                }
            }
            XFreeEventData(display, eventBuffer);
        }
        return clicks;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) _ = XCloseDisplay(display);
        display = IntPtr.Zero;
        NativeMemory.Free(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)] static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
