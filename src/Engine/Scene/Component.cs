namespace TinyGarage.Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="SceneObject"/>.</summary>
/// <remarks>
/// Execution order, for every component of an object that is active in the hierarchy:
/// <list type="number">
/// <item><see cref="Awake"/> (the creation step) once, when the object first exists active; a component added to an
/// inactive object waits until the object becomes active. Instantiating a template builds the whole tree first and then
/// runs Awake for every active object, parents before children, components in the order they were added.</item>
/// <item><see cref="OnEnable"/> every time the component becomes enabled and active; right after Awake the first time.</item>
/// <item><see cref="Start"/> once, before the component's first <see cref="Update"/> or <see cref="FixedUpdate"/>: at the
/// beginning of a frame, and again right after the pointer events. A component first enabled by a pointer event starts
/// and gets its first Update in that same frame; one created during the frame step (or later in the frame) gets its
/// Start and first Update in the next frame.</item>
/// <item><see cref="FixedUpdate"/> zero or more times per frame, from an accumulator of scaled time, before the pointer
/// events and the frame step.</item>
/// <item><see cref="Update"/> once per frame, after the pointer events of that frame, in the order components were created.</item>
/// <item><see cref="OnDisable"/> when the component or its object stops being enabled and active.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which the object or component was destroyed.</item>
/// </list>
/// A disabled component receives no Update, FixedUpdate or pointer events. An object destroyed during a frame is skipped
/// for the rest of that frame (no further Update, no pointer events) and removed from the scene at the end of the frame.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene the component lives in.</summary>
    public Scene Scene => SceneObject.Scene;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool Destroyed { get; set; }
    internal bool InstantiatedCalled { get; set; }

    /// <summary>Whether the component takes part in frames and events.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>The owning object's name.</summary>
    public string Name => SceneObject.Name;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called once after a template instance is complete, before Awake; references are resolved by then.</summary>
    protected internal virtual void OnInstantiated() { }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
