using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Puts parts of the window's back buffer on screen without a swap (GLX_MESA_copy_sub_buffer), for OpenGL drawn in
/// software: there a swap puts the whole window on screen every frame, and before it the renderer's picture of the
/// screen has to be copied into the back buffer whole, which together cost more than drawing the few parts that
/// changed. The back buffer is never swapped, so it keeps the whole frame from one frame to the next and only the parts
/// that changed are copied into it and put on screen.
/// </summary>
/// <remarks>
/// Used only with a GLX context drawn by Mesa's software rasterisers that offers the extension; on a graphics card a
/// swap is cheap and in step with the display, and Windows, macOS and Wayland have no GLX: there the renderer keeps
/// its own picture of the screen.
/// </remarks>
internal sealed unsafe partial class GlxScreenCopy
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private const int GlRenderer = 0x1F01;

    private readonly nint _display, _drawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copy;

    private GlxScreenCopy(nint display, nint drawable, delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The copy for the context current on this thread, or null where it is not offered or not worth it.</summary>
    public static GlxScreenCopy? TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (glXGetCurrentContext() == 0) return null;
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            var renderer = Marshal.PtrToStringUTF8(glGetString(GlRenderer));
            if (!IsSoftware(renderer)) return null;
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display)));
            if (!HasExtension(extensions, Extension)) return null;
            var copy = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == null) return null;
            log.Info($"Drawing in software ({renderer}): only the parts of the screen that change are drawn and put on screen");
            return new GlxScreenCopy(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return null; }
    }

    /// <summary>Waits until the GL has drawn everything queued: the copy itself sends the drawing off but does not wait
    /// for the rasteriser's threads, so without this it could put a half-drawn frame on screen.</summary>
    public void Finish() => glFinish();

    /// <summary>Copies a rectangle of the back buffer (pixels from the bottom-left) to the screen; call
    /// <see cref="Finish"/> first.</summary>
    public void Copy(RectInt r)
    {
        if (!r.IsEmpty) _copy(_display, _drawable, r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>Sends the copies to the display now rather than with the next X request (the next frame's input).</summary>
    public void Flush() => XFlush(_display);

    /// <summary>Whether an OpenGL renderer's name is one of Mesa's software rasterisers.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal)
            || renderer.Contains("swrast", StringComparison.Ordinal) || renderer.StartsWith("Software Rasterizer", StringComparison.Ordinal));

    /// <summary>Whether a space-separated extension list names <paramref name="name"/> as a whole word.</summary>
    public static bool HasExtension(string? extensions, string name)
    {
        if (string.IsNullOrEmpty(extensions)) return false;
        foreach (var word in extensions.Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
            if (word == name) return true;
        return false;
    }

    [LibraryImport(Gl)] private static partial nint glXGetCurrentContext();
    [LibraryImport(Gl)] private static partial nint glXGetCurrentDisplay();
    [LibraryImport(Gl)] private static partial nint glXGetCurrentDrawable();
    [LibraryImport(Gl)] private static partial nint glXQueryExtensionsString(nint display, int screen);
    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)] private static partial nint glXGetProcAddressARB(string name);
    [LibraryImport(Gl)] private static partial nint glGetString(int name);
    [LibraryImport(Gl)] private static partial void glFinish();
    [LibraryImport(X11)] private static partial int XDefaultScreen(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
}
