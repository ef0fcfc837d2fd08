using System.Runtime.InteropServices;

namespace TinyGarage.Engine;

/// <summary>
/// Opens the files the game reads (content, the raster cache, replay scripts, its own start-up profile) so that no file
/// can hold it up: only regular files are opened (a FIFO would block the open, a device such as /dev/zero never ends),
/// links are followed only to a regular file, and at most a stated number of bytes is read.
/// </summary>
public static class SafeFile
{
    /// <summary>The most a template, an SVG or a replay script may hold.</summary>
    public const long MaxDocumentBytes = 8L << 20;

    /// <summary>The most a sound clip may hold (about three minutes of 16-bit stereo at 48 kHz).</summary>
    public const long MaxClipBytes = 32L << 20;

    /// <summary>What a path names, as far as reading it is concerned.</summary>
    public enum Kind { Missing, Regular, Directory, Special }

    /// <summary>What the path names once links are followed: a missing file (or a dangling link), a regular file, a
    /// folder, or anything else (a FIFO, a device, a socket).</summary>
    public static Kind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows() && UnixMode(path) is var (known, mode) && known)
        {
            if (mode == null) return Kind.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Directory,
                _ => Kind.Special,
            };
        }
        if (Directory.Exists(path)) return Kind.Directory;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    /// <summary>Whether the path names a regular file (through any links).</summary>
    public static bool IsRegular(string path) => KindOf(path) == Kind.Regular;

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. A missing file throws
    /// <see cref="FileNotFoundException"/>; a folder, a FIFO, a device or a file too large throw
    /// <see cref="IOException"/> whose message says which, without opening a FIFO or reading a device.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        var length = stream.Length;
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        // A file that grew while it was read: the rest is left unread rather than read without end.
        return bytes;
    }

    /// <summary>Opens a regular file of at most <paramref name="maxBytes"/> bytes for reading; throws as
    /// <see cref="ReadAllBytes"/> does.</summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        switch (KindOf(path))
        {
            case Kind.Missing: throw new FileNotFoundException($"{path} does not exist", path);
            case Kind.Directory: throw new IOException("it is a folder, not a file");
            case Kind.Special: throw new IOException("it is not a regular file (a pipe, a device or a socket)");
        }
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        try
        {
            // Checked again on the open file: a regular file's length is known; anything else has none to trust.
            if (!stream.CanSeek) throw new IOException("it is not a regular file (a pipe, a device or a socket)");
            if (stream.Length > maxBytes) throw new IOException($"it holds {stream.Length} bytes, more than the {maxBytes} a file of this kind may");
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>UTF-8 bytes as text, without a leading byte-order mark; bytes that are not UTF-8 become U+FFFD.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(System.Text.Encoding.UTF8.Preamble)) bytes = bytes[3..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    // stat(2) through the runtime's own native shim, whose record starts with two 32-bit fields, flags and mode, on
    // every Unix it supports; the rest of the record is not read. Known is false when the shim is not there (then
    // .NET's own view is all there is, and the size and seek checks on the open stream are what remain); the mode is
    // null when nothing is at the path, or a link leads nowhere.
    private static (bool Known, int? Mode) UnixMode(string path)
    {
        try
        {
            var status = new FileStatusHead();
            return (true, Stat(path, ref status) == 0 ? status.Mode : null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (false, null); }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref FileStatusHead output);

    // Room for the whole record (it is under 200 bytes on every platform); only the first two fields are read.
    [StructLayout(LayoutKind.Sequential, Size = 512)]
    private struct FileStatusHead
    {
        public int Flags;
        public int Mode;
    }
}
