using System.Runtime.InteropServices;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// The mouse-button presses and releases the X server reports to every client (XInput2 raw events on
/// the root window), read over a connection of our own. raylib keeps only the buttons' held state, so
/// a press and release that reach it in one poll (a touchpad tap) leave no trace there; these events
/// still show them. Null where there is no X server or no XInput2 (see <see cref="TryOpen"/>).
/// Main thread only.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int EventSize = 192;

    private readonly nint m_Display;
    private readonly int m_Opcode;

    private X11RawButtons(nint display, int opcode)
    {
        m_Display = display;
        m_Opcode = opcode;
    }

    /// <summary>Connects to the X server of <c>DISPLAY</c> and asks for raw button events; null when that cannot be done.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
                return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0 || (major, minor) is (2, 0))
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Calls <paramref name="report"/> with each button change since the last call, oldest first: the
    /// button as the host numbers it (0 left, 1 right, 2 middle) and whether it went down. Other buttons
    /// (the wheel) are skipped.
    /// </summary>
    public void Drain(Action<int, bool> report)
    {
        byte* xEvent = stackalloc byte[EventSize];
        while (XPending(m_Display) > 0)
        {
            XNextEvent(m_Display, xEvent);
            // An XGenericEventCookie: type, then the extension and its event type at bytes 32 and 36.
            if (*(int*)xEvent != GenericEvent || *(int*)(xEvent + 32) != m_Opcode || !XGetEventData(m_Display, xEvent))
                continue;
            int type = *(int*)(xEvent + 36);
            // An XIRawEvent: the button is its detail, at byte 56.
            int detail = *(int*)(*(byte**)(xEvent + 48) + 56);
            XFreeEventData(m_Display, xEvent);
            int button = detail switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
            if (button >= 0 && type is RawButtonPress or RawButtonRelease)
                report(button, type == RawButtonPress);
        }
    }

    public void Dispose() => XCloseDisplay(m_Display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(nint display, byte* xEvent);

    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(nint display, byte* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(nint display, byte* cookie);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
