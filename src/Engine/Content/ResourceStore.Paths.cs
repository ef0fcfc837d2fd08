namespace TinyGarage.Engine;

public sealed partial class ResourceStore
{
    /// <summary>Finds the content folder: the one next to the program, else the nearest "Resources" above it.</summary>
    public static string? FindDefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("TINYGARAGE_RESOURCES");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "Resources");
            if (Directory.Exists(Path.Combine(candidate, "Sounds")) || File.Exists(Path.Combine(candidate, "resources.txt"))) return candidate;
        }
        return null;
    }

    /// <summary>The file for a resource path with an extension, or null when the path is not a safe content path.</summary>
    public string? FileFor(string path, string extension)
    {
        if (Root == null || !IsSafePath(path)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + extension));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A content path is relative, uses '/' and has no empty, "." or ".." parts.</summary>
    public static bool IsSafePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.StartsWith('/') || path.Contains('\\') || path.Contains(':') || path.Contains('\0')) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    private string RelativeName(string file) => Root == null ? file : "Resources/" + Path.GetRelativePath(Root, file).Replace('\\', '/');

    /// <summary>
    /// Reads a content file through <see cref="SafeFile"/>: only a regular file, at most <paramref name="maxBytes"/>.
    /// Whatever stops the read (no rights, a pipe or a device in its place, a folder, a file too large) is a
    /// <see cref="ResourceException"/> naming the file, as a broken file is.
    /// </summary>
    private byte[] ReadContent(string file, long maxBytes = SafeFile.MaxDocumentBytes)
    {
        try { return SafeFile.ReadAllBytes(file, maxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ResourceException(RelativeName(file), "file", $"cannot be read: {e.Message}");
        }
    }

    /// <summary>Every file with an extension under the root, as resource paths, in ordinal order.</summary>
    private static List<string> ContentFiles(string root, string extension)
    {
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*" + extension, SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            var path = relative[..^extension.Length];
            if (IsSafePath(path)) found.Add(path);
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Files of a folder with an extension, in ordinal file-name order, as resource paths.</summary>
    public List<string> ListFolder(string folder, string extension)
    {
        if (Root == null || !IsSafePath(folder)) return new List<string>();
        var dir = Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return new List<string>();
        return Directory.GetFiles(dir, "*" + extension)
            .Select(Path.GetFileName)
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(n))
            .ToList();
    }
}
