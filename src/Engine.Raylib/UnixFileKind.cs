using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Tells a plain file from a pipe, socket or device on Linux, where the runtime reports them all as files: the kind
/// comes from statx, which does not follow a link and has the same layout on every architecture.
/// </summary>
internal static partial class UnixFileKind
{
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int KindMask = 0xF000, RegularKind = 0x8000;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int folder, string path, int flags, uint mask, Span<byte> buffer);

    /// <summary>True for a plain file, false for any other kind, null where this cannot be told (not Linux, no statx).</summary>
    public static bool? IsRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, AtNoFollow, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        var mode = BitConverter.ToUInt16(buffer[ModeOffset..]);
        return (mode & KindMask) == RegularKind;
    }
}
