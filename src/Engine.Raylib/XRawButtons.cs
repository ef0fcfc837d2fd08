using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// The left mouse button's presses and releases as X11 reports them raw (XInput 2.2), read from a connection of our
/// own: every press and release arrives, also a click whose press and release both fall between two frames, which
/// the window library's button state and raylib's gestures miss. Raw events carry no window, so the pointer's place
/// is read with each batch. Not available (and never an error) without an X server or its XInput 2 extension.
/// </summary>
internal sealed unsafe partial class XRawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15, XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    private nint _display;
    private readonly nuint _root;
    private readonly int _opcode;

    private XRawButtons(nint display, nuint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    /// <summary>Connects to the X server named by DISPLAY and asks for raw button events; null when that cannot be had.</summary>
    public static XRawButtons? TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display = 0;
        nint previousHandler = 0;
        try
        {
            display = XOpenDisplay(0);
            if (display == 0) return null;
            // An X error would otherwise end the process through the default handler; ours only counts it.
            previousHandler = XSetErrorHandler(&CountError);
            _errors = 0;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) return Fail(display, previousHandler);
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2)) return Fail(display, previousHandler);
            var root = XDefaultRootWindow(display);
            var bits = stackalloc byte[4];
            bits[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
            bits[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, root, &mask, 1);
            XSync(display, 0);
            XSetErrorHandler(previousHandler);
            if (_errors > 0) return Fail(display, 0);
            log.Info("Mouse buttons are also read raw from X (XInput 2.2), so clicks shorter than a frame count");
            return new XRawButtons(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (display != 0) Fail(display, previousHandler);
            return null;
        }
    }

    private static XRawButtons? Fail(nint display, nint previousHandler)
    {
        if (previousHandler != 0) XSetErrorHandler(previousHandler);
        XCloseDisplay(display);
        return null;
    }

    private static int _errors;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CountError(nint display, nint error)
    {
        _errors++;
        return 0;
    }

    /// <summary>Appends the left button's changes since the last call, in order (true for a press).</summary>
    public void Drain(List<bool> changes)
    {
        if (_display == 0) return;
        var ev = stackalloc nint[24];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType is XiRawButtonPress or XiRawButtonRelease && ((XIRawEvent*)cookie->Data)->Detail == LeftButton)
                    changes.Add(cookie->EvType == XiRawButtonPress);
            }
            finally { XFreeEventData(_display, cookie); }
        }
    }

    /// <summary>The pointer's place on the screen (the root window), in X pixels; null if it is on another screen.</summary>
    public (int X, int Y)? Pointer()
    {
        if (_display == 0) return null;
        if (XQueryPointer(_display, _root, out _, out _, out var x, out var y, out _, out _, out _) == 0) return null;
        return (x, y);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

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

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, nint* ev);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial nint XSetErrorHandler(nint handler);

    private static nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler) => XSetErrorHandler((nint)handler);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);

    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
