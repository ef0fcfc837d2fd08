namespace TinyGarage.Engine;

/// <summary>
/// A scene template: a tree of objects with components and values, loaded from a JSON file. A template may build on
/// another ("base") and change it through "patch" entries, so that many objects share one structure.
/// </summary>
public sealed class Template
{
    internal Template(string path, string file, JNode root)
    {
        Path = path;
        File = file;
        Root = root;
    }

    /// <summary>The resource path it was loaded from, such as "UI/Page/MainMenu".</summary>
    public string Path { get; }
    public string File { get; }
    internal JNode Root { get; }

    public string RootName => Root["name"]?.Text ?? "Object";

    /// <summary>Whether the template holds an object at a slash path from its root.</summary>
    public bool HasObject(string path) => TemplateMerge.FindNode(Root, path) != null;

    public override string ToString() => Path;
}
