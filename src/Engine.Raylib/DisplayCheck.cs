using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Looks, before the window opens, for what the window library needs and would otherwise crash without (inside its
/// OpenGL set-up, with no word): an X display to connect to, and an OpenGL 3.3 core context on it. Linux only; where
/// the look itself cannot be made (no X or GL library, an unexpected answer) nothing is said and the window opens as
/// usual.
/// </summary>
internal static unsafe partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    public const int NeedMajor = 3, NeedMinor = 3;

    // GLX names, from glx.h and GLX_ARB_create_context.
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDrawableType = 0x8010, GlxPbufferBit = 4, GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 1;
    private const int GlVersion = 0x1F02;

    /// <summary>One line saying what is missing and what to do, or null when the window can be tried; then call
    /// <see cref="Release"/>.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return LinuxProblem(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return null; }
    }

    private static string? LinuxProblem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            var which = string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"the display \"{name}\" does not answer";
            return $"No display to open a window on ({which}): start Tiny Garage from a desktop session (X11, or Wayland with XWayland)";
        }
        var previousHandler = XSetErrorHandler(&CountError);
        try
        {
            _errors = 0;
            return GlProblem(display);
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previousHandler);
            // Kept open until the window is up: the OpenGL driver the look loaded stays loaded for the window library,
            // which would otherwise load and set it up a second time.
            _kept = display;
        }
    }

    /// <summary>Closes the look's connection to the display; call once the window is open (or will not be).</summary>
    public static void Release()
    {
        if (_kept == 0) return;
        try { XCloseDisplay(_kept); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _kept = 0;
    }

    private static string? GlProblem(nint display)
    {
        if (glXQueryExtension(display, out _, out _) == 0)
            return "The display has no OpenGL (GLX): Tiny Garage needs OpenGL 3.3; install the graphics driver (on Debian and Ubuntu the package libgl1-mesa-dri) or start it on another desktop";
        var screen = XDefaultScreen(display);
        var wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxPbufferBit, 0 };
        var configs = glXChooseFBConfig(display, screen, wanted, out var count);
        if (configs == 0 || count <= 0) return null;
        var config = *(nint*)configs;
        try
        {
            var create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null) return null;
            var core = stackalloc int[] { GlxContextMajor, NeedMajor, GlxContextMinor, NeedMinor, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            var context = create(display, config, 0, 1, core);
            XSync(display, 0);
            if (context != 0) glXDestroyContext(display, context);
            if (context != 0 && _errors == 0) return null;
            var found = LegacyVersion(display, config);
            var what = found != null ? "OpenGL " + found : "no OpenGL 3.3 context";
            var advice = Environment.GetEnvironmentVariable("MESA_GL_VERSION_OVERRIDE") is { Length: > 0 } forced
                ? $"unset MESA_GL_VERSION_OVERRIDE (it is {forced})"
                : "update the graphics driver (Mesa 20 or newer draws it even without a graphics card)";
            return $"The graphics offer {what}, and Tiny Garage needs OpenGL {NeedMajor}.{NeedMinor} or newer: {advice}";
        }
        finally { XFree(configs); }
    }

    /// <summary>The version text of a plain (compatibility) context, for the message; null if none can be made current.</summary>
    private static string? LegacyVersion(nint display, nint config)
    {
        var context = glXCreateNewContext(display, config, GlxRgbaType, 0, 1);
        if (context == 0) return null;
        var size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
        var surface = glXCreatePbuffer(display, config, size);
        try
        {
            if (surface == 0 || glXMakeContextCurrent(display, surface, surface, context) == 0) return null;
            var text = Marshal.PtrToStringUTF8(glGetString(GlVersion));
            glXMakeContextCurrent(display, 0, 0, 0);
            return string.IsNullOrWhiteSpace(text) ? null : text.Trim();
        }
        finally
        {
            if (surface != 0) glXDestroyPbuffer(display, surface);
            glXDestroyContext(display, context);
        }
    }

    private static int _errors;
    private static nint _kept;

    // An X error (a refused context is one) would otherwise end the process through the default handler.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CountError(nint display, nint error)
    {
        _errors++;
        return 0;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XDefaultScreen(nint display);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial int XFree(nint data);
    [LibraryImport(X11)] private static partial nint XSetErrorHandler(nint handler);

    private static nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler) => XSetErrorHandler((nint)handler);

    [LibraryImport(Gl)] private static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);
    [LibraryImport(Gl)] private static partial nint glXChooseFBConfig(nint display, int screen, int* attributes, out int count);
    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)] private static partial nint glXGetProcAddressARB(string name);
    [LibraryImport(Gl)] private static partial nint glXCreateNewContext(nint display, nint config, int renderType, nint share, int direct);
    [LibraryImport(Gl)] private static partial void glXDestroyContext(nint display, nint context);
    [LibraryImport(Gl)] private static partial nint glXCreatePbuffer(nint display, nint config, int* attributes);
    [LibraryImport(Gl)] private static partial void glXDestroyPbuffer(nint display, nint surface);
    [LibraryImport(Gl)] private static partial int glXMakeContextCurrent(nint display, nint draw, nint read, nint context);
    [LibraryImport(Gl)] private static partial nint glGetString(int name);
}
