/*
 * Each late step advances the current state's time and tests the transitions in list order; if
 * none is taken, it writes the clip's sampled values to the target objects and calls the events
 * passed since the step before. Awake, Play and LateStep all go through Enter to change state, and
 * it resets the time, applies the clip's first pose and fires the events at time 0. States and
 * clips are linked by name and looked up when needed, while _state holds an index into States.
 * Transition conditions read _values, which Awake fills from Parameters and SetBool changes.
 */
using System.Numerics;
using System.Reflection;

namespace TinyGarage.Engine;

/// <summary>
/// Plays clips on an object and its children, chosen by a small state machine over named boolean parameters; runs
/// after the frame step in scaled time multiplied by <see cref="Speed"/>.
/// </summary>
public sealed class Animator : Component, ILateEngineStep
{
    /// <summary>
    /// The live values. Parameters only supplies their starting values, so changing it after Awake
    /// does not reach the conditions.
    /// </summary>
    private readonly Dictionary<string, bool> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> _targets = new();
    /// <summary>
    /// Index into States, or -1 until a state is first entered. LateStep indexes States with it, so
    /// the list must stay longer than this value.
    /// </summary>
    private int _state = -1;
    /// <summary>
    /// Time since the state was entered, scaled by both speeds. It runs on past the clip's length
    /// and is wrapped or clamped only when the clip is sampled.
    /// </summary>
    private float _time;

    public Dictionary<string, bool> Parameters { get; set; } = new();
    public List<AnimatorState> States { get; set; } = new();
    public List<AnimatorTransition> Transitions { get; set; } = new();
    public Dictionary<string, AnimationClip> Clips { get; set; } = new();

    /// <summary>Playback speed; 0 freezes the animation where it is.</summary>
    public float Speed { get; set; } = 1f;

    public string CurrentState => _state >= 0 && _state < States.Count ? States[_state].Name : "";
    public float StateTime => _time;

    protected internal override void Awake()
    {
        // TryAdd lets a value given to SetBool before Awake win over the starting value; the test
        // on _state likewise keeps a state chosen by an earlier Play.
        foreach (var (k, v) in Parameters) _values.TryAdd(k, v);
        if (States.Count > 0 && _state < 0) Enter(0);
    }

    public void SetBool(string name, bool value)
    {
        if (!_values.ContainsKey(name) && !Parameters.ContainsKey(name))
            Scene.Log.Warning($"Animator on {SceneObject.Path} has no parameter \"{name}\"");
        // An unknown name is stored too, so its warning comes once and conditions can read it from
        // then on.
        _values[name] = value;
    }

    /// <summary>
    /// A name without a value reads as false, so a condition that wants false holds for it.
    /// </summary>
    public bool GetBool(string name) => _values.TryGetValue(name, out var v) && v;

    /// <summary>Jumps to a state by name and starts its clip from the beginning.</summary>
    public void Play(string state)
    {
        var i = IndexOfState(state);
        if (i < 0) { Scene.Log.Warning($"Animator on {SceneObject.Path} has no state \"{state}\""); return; }
        Enter(i);
    }

    /// <summary>
    /// Null when the state's clip name is not in Clips; LateStep then counts the state as ended,
    /// which opens its ExitTime transitions at once.
    /// </summary>
    private AnimationClip? ClipOf(int state) =>
        state >= 0 && state < States.Count && Clips.TryGetValue(States[state].Clip, out var c) ? c : null;

    private void Enter(int state)
    {
        _state = state;
        _time = 0;
        if (ClipOf(state) is { } clip)
        {
            Apply(clip, 0);
            // FireEvents leaves out the start of its range, so starting at -1 takes in the events
            // at time 0, which the next step would pass over.
            FireEvents(clip, -1, 0);
        }
    }

    void ILateEngineStep.LateStep()
    {
        if (_state < 0) { if (States.Count > 0) Enter(0); else return; }
        var clip = ClipOf(_state);
        var dt = Scene.Time.DeltaTime * Speed * States[_state].Speed;
        var before = _time;
        _time += dt;
        // A looping clip never counts as ended, so an ExitTime transition is not taken while one
        // plays.
        var ended = clip == null || (!clip.Loop && _time >= clip.Length);
        foreach (var t in Transitions)
        {
            // Without this, a "*" transition whose conditions still hold would restart its own
            // target at every step.
            if (t.To == States[_state].Name) continue;
            if (t.From != "*" && t.From != States[_state].Name) continue;
            if (t.ExitTime && !ended) continue;
            if (!AllHold(t.When)) continue;
            var target = IndexOfState(t.To);
            if (target < 0) continue;
            // The first transition that passes wins, so list order is priority. The new state
            // stays at time 0 until the next step; the elapsed time is not carried over.
            Enter(target);
            return;
        }
        // Tested after the transitions, so an animator frozen at speed 0 can still change state.
        if (clip == null || dt == 0) return;
        // With length 2 and time 4.5, a looping clip is sampled at 0.5 and one that does not loop
        // at 2. The clamp to the length still lets an event placed exactly at the end fire.
        var sampleTime = clip.Loop && clip.Length > 0 ? _time % clip.Length : MathF.Min(_time, clip.Length);
        Apply(clip, sampleTime);
        if (clip.Loop && clip.Length > 0)
        {
            var b = before % clip.Length;
            // A sample time behind the old one means the clip wrapped: with length 1, going from
            // 0.9 to 1.1 fires the events after 0.9 up to 1, then those from 0 up to 0.1.
            if (sampleTime < b) { FireEvents(clip, b, clip.Length); FireEvents(clip, -1, sampleTime); }
            else FireEvents(clip, b, sampleTime);
        }
        else if (before < clip.Length) FireEvents(clip, before, sampleTime);
    }

    private int IndexOfState(string name)
    {
        for (var i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// True for an empty set, so a transition without conditions depends only on its From, To and
    /// ExitTime.
    /// </summary>
    private bool AllHold(Dictionary<string, bool> conditions)
    {
        foreach (var (name, wanted) in conditions)
            if (GetBool(name) != wanted) return false;
        return true;
    }

    private void Apply(AnimationClip clip, float t)
    {
        foreach (var track in clip.Tracks)
        {
            var target = Target(track.Path);
            if (target == null) continue;
            var v = track.Sample(t);
            if (v.Length == 0) continue;
            ApplyValue(target, track.Property, v);
        }
    }

    private static void ApplyValue(SceneObject o, string property, ReadOnlySpan<float> v)
    {
        var tr = o.Transform;
        switch (property)
        {
            case "pos":
                // Components the track does not give keep the target's present value, so a key
                // with X alone leaves Y as it is.
                if (tr is RectTransform rt) rt.AnchoredPosition = new Vector2(v[0], v.Length > 1 ? v[1] : rt.AnchoredPosition.Y);
                else tr.LocalPosition = new Vector3(v[0], v.Length > 1 ? v[1] : tr.LocalPosition.Y, v.Length > 2 ? v[2] : tr.LocalPosition.Z);
                break;
            case "posX":
                if (tr is RectTransform rx) rx.AnchoredPosition = rx.AnchoredPosition with { X = v[0] };
                else tr.LocalPosition = tr.LocalPosition with { X = v[0] };
                break;
            case "posY":
                if (tr is RectTransform ry) ry.AnchoredPosition = ry.AnchoredPosition with { Y = v[0] };
                else tr.LocalPosition = tr.LocalPosition with { Y = v[0] };
                break;
            case "scale":
                tr.LocalScale = v.Length >= 2 ? new Vector3(v[0], v[1], 1) : new Vector3(v[0], v[0], 1);
                break;
            case "rot":
                tr.LocalRotation = MathUtil.FromZ(v[0]);
                break;
            case "color":
            {
                var c = new Color(v[0], v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0, v.Length > 3 ? v[3] : 1);
                if (o.GetComponent<Graphic>() is { } g) g.Color = c;
                else if (o.GetComponent<SpriteRenderer>() is { } sr) sr.Color = c;
                break;
            }
            case "alpha":
                // Just the first of the three that is found takes the alpha, so a CanvasGroup
                // shields the object's own color from the track.
                if (o.GetComponent<CanvasGroup>() is { } cg) cg.Alpha = v[0];
                else if (o.GetComponent<Graphic>() is { } gr) gr.Color = gr.Color with { A = v[0] };
                else if (o.GetComponent<SpriteRenderer>() is { } s) s.Color = s.Color with { A = v[0] };
                break;
            case "active":
                // Values arrive already blended between keys, so a linear track from 0 to 1
                // switches the object on halfway.
                o.SetActive(v[0] >= 0.5f);
                break;
        }
    }

    private SceneObject? Target(string path)
    {
        // A path that found nothing, or whose object was destroyed, is searched again on each use,
        // so a child that appears later is picked up.
        if (_targets.TryGetValue(path, out var t) && t is { IsDestroyed: false }) return t;
        t = SceneObject.Find(path);
        _targets[path] = t;
        return t;
    }

    private void FireEvents(AnimationClip clip, float after, float upTo)
    {
        foreach (var e in clip.Events)
            if (e.Time > after && e.Time <= upTo) Call(e.Method);
    }

    /// <summary>
    /// Searches the animator's own object, not its children. The first component with a public,
    /// parameterless method of that name marked with AnimationEvent takes the call, and later ones
    /// are not asked.
    /// </summary>
    private void Call(string method)
    {
        foreach (var c in SceneObject.Components.ToArray())
        {
            var m = c.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (m == null || m.GetCustomAttribute<AnimationEventAttribute>() == null) continue;
            Scene.Invoke(c, x => m.Invoke(x, null));
            return;
        }
        Scene.Log.Warning($"Animation event \"{method}\" on {SceneObject.Path} found no receiver");
    }
}
