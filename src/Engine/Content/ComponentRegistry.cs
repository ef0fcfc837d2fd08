namespace TinyGarage.Engine;

/// <summary>
/// The fixed table of component types a template may name. Types are never looked up by a name taken from a file
/// outside this table.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, (Type Type, Func<Component> Create)> _types = new(StringComparer.Ordinal);

    public ComponentRegistry()
    {
        Register<Image>();
        Register<Button>();
        Register<Canvas>();
        Register<CanvasScaler>();
        Register<CanvasGroup>();
        Register<Mask>();
        Register<CoverParent>();
        Register<ScrollRect>();
        Register<Camera>();
        Register<SpriteRenderer>();
        Register<AudioSource>();
        Register<Animator>();
        Register<ParticleSystem>();
    }

    /// <summary>Adds a type under its class name, or under <paramref name="name"/>.</summary>
    public void Register<T>(string? name = null) where T : Component, new() => _types[name ?? typeof(T).Name] = (typeof(T), () => new T());

    public bool TryGet(string name, out Type type)
    {
        if (_types.TryGetValue(name, out var e)) { type = e.Type; return true; }
        type = typeof(Component);
        return false;
    }

    public Component Create(string name) => _types[name].Create();
}
