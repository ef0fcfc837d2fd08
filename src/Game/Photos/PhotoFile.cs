namespace VantorProject;

/// <summary>Photo names and the one way a photo is written: whole, under a name no other photo has.</summary>
public static class PhotoFile
{
    /// <summary>"2026-12-26 10-31-05 CAR_3": the local date and time, and the car.</summary>
    public static string BaseName(DateTime localTime, Enumerators.Level level) =>
        localTime.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + " " + Enumerators.Name(level);

    /// <summary>Whether a file in the folder is a temporary one still being written (by this game or another copy).</summary>
    public static bool IsTemporary(string fileName) => fileName.StartsWith('.') || fileName.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Writes the bytes to a temporary file in the folder (made if missing), then gives it the first free name of
    /// "base.png", "base (2).png", ...; an existing file is never replaced, so two copies of the game saving in the
    /// same second both keep their photo. The photo's name never shows part of a picture: it is empty for the moment
    /// between taking the name and the rename. Returns the photo's path; an input error is passed on, and no temporary file
    /// is left behind.
    /// </summary>
    public static string WriteNew(string folder, string baseName, ReadOnlySpan<byte> png)
    {
        Directory.CreateDirectory(folder);
        RemoveStaleTemporaries(folder);
        var temp = Path.Combine(folder, $".{baseName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(png);
                stream.Flush(flushToDisk: true);
            }
            for (var n = 1; n <= 1000; n++)
            {
                var name = Path.Combine(folder, n == 1 ? baseName + ".png" : $"{baseName} ({n}).png");
                // The name is taken by creating it, which fails at once if it exists (also when another copy of the
                // game creates it in the same instant); the whole picture then replaces the empty file in one rename.
                try
                {
                    using (new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
                }
                catch (IOException) when (File.Exists(name) || Directory.Exists(name))
                {
                    continue;
                }
                File.Move(temp, name, overwrite: true);
                return name;
            }
            throw new IOException($"every name for {baseName} is taken in {folder}");
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>A temporary file older than this was left by a game that stopped while writing (a copy of the game
    /// writing now has touched its own within the last seconds).</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromHours(1);

    /// <summary>Removes the game's own temporary files that a stopped game left in the folder; never a photo.</summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        var removed = 0;
        try
        {
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles(".*.tmp"))
            {
                if (DateTime.UtcNow - file.LastWriteTimeUtc < StaleAfter || !file.Name.Contains(" CAR_", StringComparison.Ordinal)) continue;
                try
                {
                    file.Delete();
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
