using System.IO.Hashing;
using System.Text;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The photos in the folder as the wall shows them: newest first, at most <see cref="MaxShown"/>, each with a thumbnail
/// made once and kept in the thumbnail cache. Everything here reads files and decodes pictures, so it runs on a worker;
/// nothing here ever deletes or changes a photo.
/// </summary>
public static class PhotoLibrary
{
    public const int MaxShown = 60;

    /// <summary>The largest thumbnail in pixels (the wall's frame opening at one and a half times the play area).</summary>
    public const int ThumbWidth = 400, ThumbHeight = 248;

    /// <summary>A photo shown large is decoded at most this size.</summary>
    public const int LargeWidth = 1920, LargeHeight = 1080;

    /// <summary>The PNG files in the folder, newest first (by the time they were written, then by name), at most
    /// <paramref name="max"/>; files being written (temporary names) are left out. A missing folder holds none.</summary>
    public static List<PhotoEntry> List(string? folder, int max = MaxShown)
    {
        var found = new List<PhotoEntry>();
        if (folder == null || !Directory.Exists(folder)) return found;
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.TopDirectoryOnly))
        {
            if (!file.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || PhotoFile.IsTemporary(file.Name)) continue;
            try
            {
                found.Add(new PhotoEntry(file.FullName, file.LastWriteTimeUtc, file.Length));
            }
            catch (IOException)
            {
                // Gone between the listing and the look at it.
            }
        }
        found.Sort((a, b) => b.WrittenUtc != a.WrittenUtc ? b.WrittenUtc.CompareTo(a.WrittenUtc) : string.CompareOrdinal(b.Name, a.Name));
        if (found.Count > max) found.RemoveRange(max, found.Count - max);
        return found;
    }

    /// <summary>The thumbnail's file in the cache: named by the photo's path, size and time, so a photo changed or
    /// renamed outside gets a new one.</summary>
    public static string? ThumbnailFile(string? cacheFolder, PhotoEntry photo)
    {
        if (cacheFolder == null) return null;
        var key = Encoding.UTF8.GetBytes($"{photo.File}|{photo.Length}|{photo.WrittenUtc.Ticks}|{ThumbWidth}x{ThumbHeight}");
        return Path.Combine(cacheFolder, Convert.ToHexString(XxHash128.Hash(key)) + ".png");
    }

    /// <summary>
    /// The photo's thumbnail: read from the cache, else decoded from the photo (its size checked first) and put in the
    /// cache. A photo that is damaged, too large or unreadable throws <see cref="InvalidDataException"/> or the input
    /// error; a cache that cannot be written only means decoding again next time.
    /// </summary>
    public static PngPixels Thumbnail(PhotoEntry photo, string? cacheFolder)
    {
        var cached = ThumbnailFile(cacheFolder, photo);
        if (cached != null && File.Exists(cached))
        {
            try
            {
                return PngPicture.Read(cached);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // A damaged cache file is made again below.
            }
        }
        var pixels = PngPicture.Read(photo.File, ThumbWidth, ThumbHeight);
        if (cached != null) TryCache(cached, pixels);
        return pixels;
    }

    /// <summary>Whether the photo's thumbnail is in the cache.</summary>
    public static bool IsCached(PhotoEntry photo, string? cacheFolder) => ThumbnailFile(cacheFolder, photo) is { } f && File.Exists(f);

    private static void TryCache(string file, PngPixels pixels)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
            File.WriteAllBytes(temp, PngPicture.Encode(pixels.Pixels, pixels.Width, pixels.Height));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Thumbnails kept at most before those of photos no longer on the wall are removed.</summary>
    public const int MaxThumbnails = 3 * MaxShown;

    /// <summary>
    /// Keeps the thumbnail cache bounded: once it holds more than <see cref="MaxThumbnails"/> files, the thumbnails of
    /// photos not among <paramref name="shown"/> (renamed, deleted or pushed off the wall by newer ones) are removed.
    /// Only the cache's own files are touched; a file that cannot be removed is left.
    /// </summary>
    public static int TidyThumbnails(string? cacheFolder, IReadOnlyList<PhotoEntry> shown)
    {
        if (cacheFolder == null || !Directory.Exists(cacheFolder)) return 0;
        string[] files;
        try { files = Directory.GetFiles(cacheFolder, "*.png"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        if (files.Length <= MaxThumbnails) return 0;
        var keep = shown.Select(p => ThumbnailFile(cacheFolder, p)).ToHashSet(StringComparer.Ordinal);
        var removed = 0;
        foreach (var f in files)
        {
            if (keep.Contains(f)) continue;
            try
            {
                File.Delete(f);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>A photo decoded to be shown large.</summary>
    public static PngPixels Large(PhotoEntry photo) => PngPicture.Read(photo.File, LargeWidth, LargeHeight);
}
