namespace VantorProject;

/// <summary>One photo in the folder: its path, when it was last written (UTC) and its size in bytes.</summary>
public sealed record PhotoEntry(string File, DateTime WrittenUtc, long Length)
{
    public string Name => Path.GetFileName(File);
}
