namespace TinyGarage.Engine;

/// <summary>A problem with a resource file, naming the file and the place in it.</summary>
public class ResourceException(string file, string place, string message)
    : Exception($"{file} ({place}): {message}")
{
    public string File { get; } = file;
    public string Place { get; } = place;
    public string Problem { get; } = message;
}
