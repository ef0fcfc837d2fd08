using System.Collections;
using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>
/// One running scene: the object graph, the frame loop, and the services a host injects (clock, pointer events, audio,
/// resources, application services, log, random source).
/// </summary>
/// <remarks>
/// A frame, as run by <see cref="Step"/>: the clock advances; root canvases are laid over the screen; pending Start
/// steps run; fixed steps run from the capped accumulator; the pointer events queued by the host are routed; pending
/// Start steps run again for anything enabled by those events; the frame step (Update) runs over every live, enabled
/// component in creation order; routines resume; animators and particles advance; objects destroyed during the frame
/// are removed.
/// An exception thrown by a component is caught, logged with the component's path, kept in <see cref="Errors"/> and does
/// not stop the other components of that frame.
/// </remarks>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Exception> _errors = new();
    private int _deadComponents;

    public Scene(ResourceStore? resources = null, int? seed = null)
    {
        Resources = resources ?? new ResourceStore(null);
        Random = new RandomSource(seed);
        Events = new EventSystem(this);
        Audio = new AudioSystem();
        Application = new ApplicationServices(Log);
        Resources.Log = Log; // the scene that runs now reports what its pictures do
    }

    public GameTime Time { get; } = new();
    public Screen Screen { get; } = new();
    public Log Log { get; } = new();
    public RandomSource Random { get; }
    public EventSystem Events { get; }
    public AudioSystem Audio { get; }
    public ApplicationServices Application { get; }
    public ResourceStore Resources { get; }

    /// <summary>Errors thrown by components, in order; the host may inspect and clear them.</summary>
    public IReadOnlyList<Exception> Errors => _errors;
    public void ClearErrors() => _errors.Clear();

    public ListView<SceneObject> Roots => new(_roots);

    /// <summary>Creates an object in the scene, at the root or under <paramref name="parent"/> (local placement zero).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool rect = false)
    {
        var o = new SceneObject(this, name, rect);
        if (parent == null) { o.Attached = true; _roots.Add(o); }
        else
        {
            o.Transform.SetParent(parent, false);
            if (!parent.SceneObject.Attached) o.Attached = false;
        }
        return o;
    }

    /// <summary>Creates an object that is not yet in the scene, for building template instances.</summary>
    internal SceneObject CreateDetached(string name, bool rect) => new(this, name, rect) { Attached = false };

    /// <summary>The first active object with this name, searching the roots depth-first; a slash path starts at a root.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/');
            var rootName = name[..slash];
            foreach (var r in _roots)
                if (r.Name == rootName && r.ActiveInHierarchy && r.Find(name[(slash + 1)..]) is { ActiveInHierarchy: true } hit) return hit;
            return null;
        }
        foreach (var r in _roots)
            if (FindActive(r, name) is { } f) return f;
        return null;
    }

    /// <summary>An object by its full path from a root, inactive ones included.</summary>
    public SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            if (r.Find(path[(slash + 1)..]) is { } hit) return hit;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf || !o.IsAlive) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
            if (FindActive(c.SceneObject, name) is { } f) return f;
        return null;
    }

    /// <summary>Every live component of a type on active objects, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>());
        return list;
    }

    /// <summary>Every live component of a type, active or not, in hierarchy order.</summary>
    public List<T> FindAllIncludingInactive<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive: true));
        return list;
    }

    /// <summary>Builds a new instance of a template under <paramref name="parent"/> keeping the template's local placement.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false)
    {
        var root = TemplateBuilder.Build(this, template);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
        else { _roots.Add(root); Attach(root); }
        return root;
    }

    /// <summary>Loads a scene template: every child of its root becomes a root object of the scene. All of them are in
    /// the scene before the first creation step runs, so any of them can find the others.</summary>
    public List<SceneObject> LoadScene(Template template)
    {
        var container = TemplateBuilder.Build(this, template);
        var roots = container.Transform.Children.Select(c => c.SceneObject).ToList();
        foreach (var r in roots)
        {
            r.Transform.SetParent(null, false);
            _roots.Add(r);
        }
        var all = new List<SceneObject>();
        foreach (var r in roots) MarkAttached(r, all);
        foreach (var o in all)
            foreach (var c in o.Components) c.OnInstantiatedSafe(this);
        foreach (var r in roots)
            if (r.ActiveInHierarchy) OnHierarchyActiveChanged(r, true);
        return roots;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.PendingDestroy) return;
        MarkPending(obj);
        _pendingDestroyObjects.Add(obj);
    }

    private static void MarkPending(SceneObject o)
    {
        o.PendingDestroy = true;
        foreach (var c in o.Transform.Children) MarkPending(c.SceneObject);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.Destroyed) return;
        component.Destroyed = true;
        _pendingDestroyComponents.Add(component);
    }

    /// <summary>Starts a routine that resumes once per frame while its owner is active and enabled.</summary>
    public Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        return r;
    }

    /// <summary>Screen pixels to the shared canvas world (canvases place their roots in screen pixels).</summary>
    public Vector2 ScreenToCanvasWorld(Vector2 screen) => screen;
    public Vector2 CanvasWorldToScreen(Vector2 world) => world;

    /// <summary>The first enabled camera, used to draw world sprites.</summary>
    public Camera? MainCamera
    {
        get
        {
            // Asked for every frame and every world position; the list of components is only searched again when the
            // camera found last is switched off or gone.
            if (_camera is { IsActiveAndEnabled: true }) return _camera;
            _camera = null;
            foreach (var c in _components)
                if (c is Camera cam && cam.IsActiveAndEnabled) return _camera = cam;
            return null;
        }
    }

    private Camera? _camera;

    /// <summary>Storage the draw-list builder keeps between frames.</summary>
    internal DrawScratch DrawScratch { get; } = new();

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        Time.BeginFrame(realDelta);
        // Pictures the host uploaded while drawing the last frame need not stay in memory.
        Resources.ReleaseUploadedPixels();
        SyncCanvases();
        RunPendingStarts();
        var fixedSteps = Time.TakeFixedSteps();
        for (var i = 0; i < fixedSteps; i++)
        {
            Time.InFixedStep = true;
            try { ForEachLive(static c => c.FixedUpdate(), startedOnly: true); }
            finally { Time.InFixedStep = false; }
        }
        Events.ProcessQueued();
        RunPendingStarts();
        ForEachLive(static c => c.Update(), startedOnly: true);
        StepRoutines();
        ForEachLive(static c => ((ILateEngineStep)c).LateStep(), startedOnly: false, lateOnly: true);
        FlushDestroyed();
        Time.EndFrame();
    }

    /// <summary>Lays every root canvas over the current screen, so pointer routing sees this frame's layout.</summary>
    private void SyncCanvases()
    {
        foreach (var r in _roots)
            if (r.ActiveInHierarchy && r.IsAlive && r.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) c.Sync();
    }

    private void ForEachLive(Action<Component> call, bool startedOnly, bool lateOnly = false)
    {
        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (lateOnly && c is not ILateEngineStep) continue;
            if (!c.IsActiveAndEnabled || !c.SceneObject.Attached || c.SceneObject.PendingDestroy) continue;
            if (startedOnly && !c.Started) continue;
            Invoke(c, call);
        }
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportError(c, e); }
    }

    private readonly HashSet<Component> _drawFailures = new();

    /// <summary>A component that failed to draw: kept in <see cref="Errors"/>, and logged the first time only, since it
    /// is asked to draw again every frame.</summary>
    internal void ReportDrawError(Component c, Exception e)
    {
        if (_drawFailures.Add(c)) ReportError(c, e);
        else _errors.Add(e);
    }

    internal void ReportError(Component? c, Exception e)
    {
        _errors.Add(e);
        Log.Error($"{(c == null ? "" : c.GetType().Name + " on " + c.SceneObject.Path + ": ")}{e}");
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started) continue;
            if (!c.IsActiveAndEnabled || !c.SceneObject.Attached) continue; // queued again when enabled
            c.Started = true;
            Invoke(c, static x => x.Start());
        }
    }

    private void StepRoutines()
    {
        var dt = Time.DeltaTime;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            try { r.Step(dt); }
            catch (Exception e) { r.Stop(); ReportError(r.Owner, e); }
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    private void FlushDestroyed()
    {
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            var objs = _pendingDestroyObjects.ToArray();
            _pendingDestroyObjects.Clear();
            foreach (var o in objs) DestroyNow(o);
            var comps = _pendingDestroyComponents.ToArray();
            _pendingDestroyComponents.Clear();
            foreach (var c in comps)
            {
                if (c.SceneObject.IsDestroyed) continue;
                if (c.EnabledCalled) { c.EnabledCalled = false; Invoke(c, static x => x.OnDisable()); }
                if (c.Awoken) Invoke(c, static x => x.OnDestroy());
                c.SceneObject.RemoveComponentInternal(c);
                _deadComponents++;
            }
        }
        if (_deadComponents > 64)
        {
            _components.RemoveAll(c => c.Destroyed);
            _deadComponents = 0;
        }
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var parent = o.Transform.Parent;
        DestroyTree(o);
        if (parent != null) parent.DetachChild(o.Transform);
        else _roots.Remove(o);
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c.EnabledCalled) { c.EnabledCalled = false; Invoke(c, static x => x.OnDisable()); }
        }
        foreach (var c in o.Components)
        {
            if (c.Awoken) Invoke(c, static x => x.OnDestroy());
            c.Destroyed = true;
            _deadComponents++;
        }
        foreach (var child in o.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        o.IsDestroyed = true;
        Events.Forget(o);
    }

    // ----- bookkeeping called by objects and components -----

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        var o = c.SceneObject;
        if (o.Attached && o.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken) { c.Awoken = true; Invoke(c, static x => x.Awake()); }
        if (c.Enabled && !c.EnabledCalled && !c.Destroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable());
            if (!c.Started) _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Invoke(c, static x => x.OnDisable());
    }

    internal void RefreshEnabled(Component c)
    {
        var o = c.SceneObject;
        if (o == null || !o.Attached) return;
        if (c.Enabled && o.ActiveInHierarchy) Activate(c);
        else Deactivate(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject o, bool active)
    {
        if (active)
        {
            // Creation steps for the whole subtree first, then enable, parents before children.
            var list = new List<SceneObject>();
            CollectActive(o, list);
            foreach (var obj in list)
                foreach (var c in obj.Components.ToArray())
                    if (!c.Awoken && !c.Destroyed) { c.Awoken = true; Invoke(c, static x => x.Awake()); }
            foreach (var obj in list)
                foreach (var c in obj.Components.ToArray())
                    if (obj.ActiveInHierarchy) Activate(c);
        }
        else
        {
            DeactivateTree(o);
        }
    }

    private static void CollectActive(SceneObject o, List<SceneObject> list)
    {
        if (!o.ActiveSelf) return;
        list.Add(o);
        foreach (var c in o.Transform.Children) CollectActive(c.SceneObject, list);
    }

    private void DeactivateTree(SceneObject o)
    {
        foreach (var c in o.Components.ToArray()) Deactivate(c);
        foreach (var child in o.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) DeactivateTree(child.SceneObject);
    }

    /// <summary>Puts a detached tree into the scene and runs its creation steps.</summary>
    internal void Attach(SceneObject root)
    {
        var all = new List<SceneObject>();
        MarkAttached(root, all);
        foreach (var o in all)
            foreach (var c in o.Components) c.OnInstantiatedSafe(this);
        if (root.ActiveInHierarchy) OnHierarchyActiveChanged(root, true);
    }

    private static void MarkAttached(SceneObject o, List<SceneObject> all)
    {
        o.Attached = true;
        all.Add(o);
        foreach (var c in o.Transform.Children) MarkAttached(c.SceneObject, all);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }
}
