using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>What the graphics device allows, asked of the system's OpenGL library on the thread whose context is
/// current (raylib does not pass it on).</summary>
internal static unsafe class GlLimits
{
    private const int MaxTextureSizeQuery = 0x0D33; // GL_MAX_TEXTURE_SIZE

    /// <summary>The largest texture side the current context takes, or null when it cannot be asked.</summary>
    public static int? MaxTextureSize()
    {
        foreach (var name in Libraries())
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glGetIntegerv", out var export)) continue;
            var value = 0;
            ((delegate* unmanaged<int, int*, void>)export)(MaxTextureSizeQuery, &value);
            return value > 0 ? value : null;
        }
        return null;
    }

    private static string[] Libraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
