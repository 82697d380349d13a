using System.Runtime.InteropServices;

namespace Korvane.Engine.InputBackends;

/// <summary>
/// Mouse button presses as the X server saw them, one by one. The window library only keeps each button's
/// latest state, so a button pressed and released between two frames (a quick tap on a touchpad, a scripted
/// click) looks as if it was never pressed. This listens to the X input extension's raw button events on a
/// connection of its own and hands out every button pressed since the last look. Where there is no X
/// display or no input extension it is simply not made.
/// </summary>
internal sealed unsafe partial class X11ButtonPresses : IDisposable
{
    private static readonly Lazy<X11ButtonPresses?> SharedListener = new(TryOpen);

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllDevices = 0;
    private const int MaxEventsPerLook = 256;

    private nint display;
    private readonly int opcode;

    private X11ButtonPresses(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The process's one listener (the window library opens one window per process), opened on first use.</summary>
    public static X11ButtonPresses? Shared => SharedListener.Value;

    /// <summary>Listens on the display of DISPLAY; none when that cannot be done here.</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            // From version 2.1 on, raw events come during grabs too (a press into a window grabs the pointer).
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            var bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] = (byte)(1 << (XIRawButtonPress & 7));
            var mask = new XIEventMask { DeviceId = XIAllDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XSync(display, 0);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// The mouse buttons pressed since the last call, as bits in the window library's numbering (bit 0 left,
    /// 1 right, 2 middle, 3 back, 4 forward).
    /// </summary>
    public int TakePresses()
    {
        if (display == 0)
        {
            return 0;
        }

        var pressed = 0;
        var e = stackalloc byte[XEventSize];
        for (var n = 0; n < MaxEventsPerLook && XPending(display) > 0; n++)
        {
            XNextEvent(display, e);
            var cookie = (XGenericEventCookie*)e;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0)
            {
                continue;
            }

            if (cookie->EvType == XIRawButtonPress && cookie->Data != null)
            {
                pressed |= ButtonBit(((XIRawEvent*)cookie->Data)->Detail);
            }

            XFreeEventData(display, cookie);
        }

        return pressed;
    }

    public void Dispose()
    {
        if (display != 0)
        {
            XCloseDisplay(display);
            display = 0;
        }
    }

    /// <summary>X numbers the buttons 1 left, 2 middle, 3 right, 4 to 7 the wheel, 8 back, 9 forward.</summary>
    private static int ButtonBit(int xButton) => xButton switch
    {
        1 => 1 << 0,
        3 => 1 << 1,
        2 => 1 << 2,
        8 => 1 << 3,
        9 => 1 << 4,
        _ => 0,
    };

    /// <summary>The size of X's event union: 24 longs.</summary>
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
