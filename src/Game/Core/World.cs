using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The game's handle on the scene it runs in, set by the entry object before any service is built.</summary>
public static class World
{
    private static Scene? _scene;

    public static Scene Scene
    {
        get => _scene ?? throw new InvalidOperationException("the game has no scene yet: the entry object sets it");
        set => _scene = value;
    }

    public static bool HasScene => _scene != null;
    public static GameTime Time => Scene.Time;
    public static ResourceStore Resources => Scene.Resources;

    /// <summary>The first active object with this name.</summary>
    public static SceneObject? Find(string name) => Scene.Find(name);

    /// <summary>An active object that must exist; its absence is an error naming it.</summary>
    public static SceneObject FindRequired(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"the scene has no active object \"{name}\"");

    public static SceneObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false) =>
        Scene.Instantiate(template, parent, worldPositionStays);

    public static void Destroy(SceneObject? obj) => Scene.Destroy(obj);

    internal static void Reset() => _scene = null;
}
