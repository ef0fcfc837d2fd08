using TinyGarage.Engine;

namespace VantorProject;

/// <summary>Child lookups of a page instance whose absence is a clear error naming the template object.</summary>
public static class UiFind
{
    public static SceneObject Object(Transform root, string path) =>
        root.Find(path)?.SceneObject ?? throw new InvalidOperationException($"{root.SceneObject.Path} has no child \"{path}\"");

    public static T Component<T>(Transform root, string path) where T : class =>
        Object(root, path).GetComponent<T>() ?? throw new InvalidOperationException($"{root.SceneObject.Path}/{path} has no {typeof(T).Name}");

    public static Button Button(Transform root, string path) => Component<Button>(root, path);
}
