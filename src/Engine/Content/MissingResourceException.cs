namespace TinyGarage.Engine;

/// <summary>A file names a resource (sprite, sound, template) that does not exist. Told apart from a broken file by its
/// type: a missing picture or sound leaves its value unset and the instance stays usable.</summary>
public sealed class MissingResourceException(string file, string place, string kind, string path)
    : ResourceException(file, place, $"missing {kind} \"{path}\"");
