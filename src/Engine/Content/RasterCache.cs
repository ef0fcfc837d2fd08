using System.IO.Compression;
using System.Numerics;
using System.IO.Hashing;

namespace TinyGarage.Engine;

/// <summary>Rasterised sprites kept on disk between runs, so later starts skip drawing the SVGs again.</summary>
internal static class RasterCache
{
    private const int Magic = 0x31524754; // "TGR1"
    private static readonly byte[] RendererVersion = System.Text.Encoding.UTF8.GetBytes(ReadRendererVersion());

    /// <summary>The picture library's version: the one this assembly was built against, as its own metadata names it
    /// (the one the game runs with), so a start that finds every picture cached never loads the library (and the
    /// drawing library beneath it); from the loaded library if the reference is not found.</summary>
    internal static string ReadRendererVersion()
    {
        foreach (var reference in typeof(RasterCache).Assembly.GetReferencedAssemblies())
            if (reference.Name == "Svg.Skia" && reference.Version != null) return reference.Version.ToString();
        return LoadedRendererVersion();
    }

    // Apart, so that the library is loaded only when this runs, not when the method above is compiled.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string LoadedRendererVersion() => typeof(Svg.Skia.SKSvg).Assembly.GetName().Version?.ToString() ?? "";

    /// <summary>The file for a picture: named by a 128-bit hash of the SVG's bytes, the raster size and the renderer's
    /// version (so a newer renderer draws everything afresh). The hash only has to tell pictures apart, not resist an
    /// attacker: the cache is the player's own folder.</summary>
    internal static string? FileFor(string? folder, UInt128 svg, float scale, Vector2 size)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        var hash = new XxHash128();
        Span<UInt128> content = [svg];
        hash.Append(System.Runtime.InteropServices.MemoryMarshal.AsBytes(content));
        Span<float> numbers = [scale, size.X, size.Y];
        hash.Append(System.Runtime.InteropServices.MemoryMarshal.AsBytes(numbers));
        hash.Append(RendererVersion);
        return Path.Combine(folder, Convert.ToHexString(hash.GetCurrentHash()) + ".raster");
    }

    /// <summary>What a picture's cache files are keyed by: a 128-bit hash of the SVG's bytes.</summary>
    public static UInt128 ContentHash(ReadOnlySpan<byte> svg) => XxHash128.HashToUInt128(svg);

    public static bool Exists(string? folder, UInt128 svg, float scale, Vector2 size) =>
        FileFor(folder, svg, scale, size) is { } file && File.Exists(file);

    /// <summary>Reads the cached pixels of a picture of the given size straight into <paramref name="target"/> (exactly
    /// width x height); false when absent or damaged.</summary>
    public static bool TryReadPixels(string? folder, UInt128 svg, float scale, Vector2 size, int width, int height, Span<Color32> target)
    {
        var file = FileFor(folder, svg, scale, size);
        if (file == null || !File.Exists(file) || target.Length != width * height) return false;
        try
        {
            using (var stream = new ZLibStream(SafeFile.OpenRead(file, MaxFileBytes(width, height)), CompressionMode.Decompress))
            {
                Span<int> head = stackalloc int[5];
                stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(head));
                if (head[0] != Magic || head[1] != width || head[2] != height) return Damaged(file);
                stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(target));
            }
            // The cache is pruned oldest first: a picture read now counts as new.
            try { File.SetLastWriteTimeUtc(file, DateTime.UtcNow); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            return Damaged(file);
        }
    }

    /// <summary>Opens the cached pixels of a picture of the given size for reading in order (see
    /// <see cref="TryReadPixels"/>): the stream stands at the first pixel; null when absent or damaged, and
    /// <paramref name="file"/> names the entry, for <see cref="Discard"/> if it turns out damaged further on.</summary>
    public static Stream? OpenPixels(string? folder, UInt128 svg, float scale, Vector2 size, int width, int height, out string? file)
    {
        file = FileFor(folder, svg, scale, size);
        if (file == null || !File.Exists(file)) return null;
        Stream? stream = null;
        try
        {
            stream = new ZLibStream(SafeFile.OpenRead(file, MaxFileBytes(width, height)), CompressionMode.Decompress);
            Span<int> head = stackalloc int[5];
            stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(head));
            if (head[0] != Magic || head[1] != width || head[2] != height)
            {
                stream.Dispose();
                Damaged(file);
                return null;
            }
            try { File.SetLastWriteTimeUtc(file, DateTime.UtcNow); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return stream;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            stream?.Dispose();
            Damaged(file);
            return null;
        }
    }

    /// <summary>Removes an entry found damaged while it was read through <see cref="OpenPixels"/>.</summary>
    public static void Discard(string file) => Damaged(file);

    // A damaged entry (or something else in its place) is removed, so that it is drawn and written afresh rather than
    // checked again on every start.
    private static bool Damaged(string file)
    {
        try
        {
            if (Directory.Exists(file)) Directory.Delete(file, recursive: true);
            else File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>The most a cache file of a picture of that size can hold: its pixels, which compression never grows by
    /// more than a small fraction, and the header.</summary>
    private static long MaxFileBytes(long width, long height) => 4 * width * height * 101 / 100 + 4096;

    /// <summary>Writes a picture's pixels into the cache; false when there is no cache or it cannot be written.</summary>
    public static bool Write(string? folder, UInt128 svg, float scale, Vector2 size, Texture2D texture, Vector2 native)
    {
        var file = FileFor(folder, svg, scale, size);
        if (file == null) return false;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder!);
            temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + TempSuffix;
            // Whatever is at the temporary name (a file left by an earlier run, or a pipe) is replaced, never opened.
            File.Delete(temp);
            using (var stream = new ZLibStream(new FileStream(temp, FileMode.CreateNew, FileAccess.Write), CompressionLevel.Fastest))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(Magic);
                writer.Write(texture.Width);
                writer.Write(texture.Height);
                writer.Write(native.X);
                writer.Write(native.Y);
                writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture.RawPixels));
            }
            // A folder in the entry's place cannot be replaced by a file: it goes first.
            if (Directory.Exists(file)) Directory.Delete(file, recursive: true);
            File.Move(temp, file, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs time (and the store keeps what it drew; see PictureSource).
            return false;
        }
        finally
        {
            // A write that failed (a full disk, an entry that cannot be replaced) leaves nothing behind.
            if (temp != null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    internal const string TempSuffix = ".tmp";
    private const string Extension = ".raster";

    /// <summary>How much the cache may hold: the game's pictures at one window size take about 5 MB, so several sizes
    /// and design stages fit.</summary>
    public const long DefaultMaxBytes = 64L << 20;

    /// <summary>What <see cref="Tidy"/> removed.</summary>
    public readonly record struct TidyResult(int Temporaries, int Damaged, int Old, long KeptBytes)
    {
        public int Removed => Temporaries + Damaged + Old;
    }

    /// <summary>
    /// Tidies the cache folder, as a start does on a worker: removes temporary files that no running copy of the game
    /// is writing (left by a run that stopped or a disk that filled), entries that are damaged or are not regular
    /// files (a folder, a pipe), and then the least recently used entries until at most <paramref name="maxBytes"/>
    /// are kept. Anything else in the folder is left alone; a file that cannot be removed is left for the next start.
    /// </summary>
    public static TidyResult Tidy(string? folder, long maxBytes = DefaultMaxBytes)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return default;
        int temporaries = 0, damaged = 0, old = 0;
        var kept = new List<FileInfo>();
        IEnumerable<FileSystemInfo> entries;
        try { entries = new DirectoryInfo(folder).EnumerateFileSystemInfos().ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
        foreach (var entry in entries)
        {
            var name = entry.Name;
            if (name.EndsWith(TempSuffix, StringComparison.Ordinal) && name.Contains(Extension + ".", StringComparison.Ordinal))
            {
                if (IsStaleTemporary(entry) && Remove(entry)) temporaries++;
            }
            else if (name.EndsWith(Extension, StringComparison.Ordinal))
            {
                if (entry is FileInfo file && SafeFile.IsRegular(file.FullName) && IsWhole(file)) kept.Add(file);
                else if (Remove(entry)) damaged++;
            }
        }
        var total = kept.Sum(f => f.Length);
        foreach (var file in kept.OrderBy(f => f.LastWriteTimeUtc))
        {
            if (total <= maxBytes) break;
            if (!Remove(file)) continue;
            total -= file.Length;
            old++;
        }
        return new TidyResult(temporaries, damaged, old, total);
    }

    // A temporary file is named <entry>.raster.<process>.<thread>.tmp; one of a running copy of the game (not this one)
    // is being written unless it has not changed for a while.
    private static bool IsStaleTemporary(FileSystemInfo entry)
    {
        var parts = entry.Name.Split('.');
        var old = DateTime.UtcNow - entry.LastWriteTimeUtc > TimeSpan.FromMinutes(10);
        if (parts.Length < 4 || !int.TryParse(parts[^3], out var pid)) return old;
        if (pid == Environment.ProcessId) return false;
        if (old) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return true; }
    }

    /// <summary>Whether a cache file holds a whole picture: the header, and exactly the pixels it announces.</summary>
    private static bool IsWhole(FileInfo file)
    {
        try
        {
            using var raw = SafeFile.OpenRead(file.FullName, MaxFileBytes(PictureLimits.DefaultMaxSide, PictureLimits.DefaultMaxSide));
            using var stream = new ZLibStream(raw, CompressionMode.Decompress);
            Span<int> head = stackalloc int[5];
            stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(head));
            if (head[0] != Magic || head[1] <= 0 || head[2] <= 0 || PictureLimits.Refusal(head[1], head[2]) != null) return false;
            var expected = 4L * head[1] * head[2];
            if (raw.Length > MaxFileBytes(head[1], head[2])) return false;
            var buffer = new byte[81920];
            long read = 0;
            int n;
            while ((n = stream.Read(buffer)) > 0)
            {
                read += n;
                if (read > expected) return false;
            }
            return read == expected;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException) { return false; }
    }

    private static bool Remove(FileSystemInfo entry)
    {
        try
        {
            if (entry is DirectoryInfo dir && (dir.Attributes & FileAttributes.ReparsePoint) == 0) dir.Delete(recursive: true);
            else File.Delete(entry.FullName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
