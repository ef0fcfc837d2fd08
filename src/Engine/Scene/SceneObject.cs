namespace TinyGarage.Engine;

/// <summary>A named node of the scene graph: a transform, components and children.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name, bool rect)
    {
        Scene = scene;
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>The rectangle transform, or null for a plain object.</summary>
    public RectTransform? Rect => Transform as RectTransform;

    public ListView<Component> Components => new(_components);
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    /// <summary>Whether this object is in the scene: instances under construction are not yet.</summary>
    internal bool Attached { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Not destroyed and not marked for destruction this frame.</summary>
    public bool IsAlive => !IsDestroyed && !PendingDestroy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var before = Attached && ActiveInHierarchy;
        _activeSelf = value;
        if (!Attached) return;
        var after = ActiveInHierarchy;
        if (before != after) Scene.OnHierarchyActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"{component} is already attached");
        component.SceneObject = this;
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) yield return t;
    }

    /// <summary>Components of this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    private static void Collect<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return;
        list.AddRange(o.GetComponents<T>());
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, list, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>A descendant by slash-separated path of names; inactive objects are found too.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Full path from the root, for messages.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    public override string ToString() => Path;
}
