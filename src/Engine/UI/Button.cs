using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>A pressable button: click listeners, an interactable flag and a visible press (darker and slightly smaller).</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private readonly List<Action> _listeners = new();
    private bool _pressed, _inside;
    private Vector3 _restScale = Vector3.One;

    public bool Interactable { get; set; } = true;

    /// <summary>Tint multiplied into the target graphic while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Scale of the button while pressed, relative to its resting scale.</summary>
    public float PressedScale { get; set; } = 0.92f;

    public Graphic? TargetGraphic { get; set; }

    public bool IsPressedVisibly => _pressed && _inside;

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Interactable itself and not under a canvas group that turns interaction off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        _restScale = Transform.LocalScale;
    }

    protected internal override void OnDisable() { _pressed = false; ApplyVisual(); }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _restScale = Transform.LocalScale;
        _pressed = true;
        _inside = true;
        ApplyVisual();
    }

    public void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyVisual();
    }

    public void OnPointerEnter(PointerEventData e) { _inside = true; ApplyVisual(); }
    public void OnPointerExit(PointerEventData e) { _inside = false; ApplyVisual(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Click();
    }

    /// <summary>Calls the click listeners in the order they were added.</summary>
    public void Click()
    {
        foreach (var l in _listeners.ToArray()) l();
    }

    private Color? _restColor;
    private bool _shownDown;

    // Only a change between the pressed and the resting look touches colour and scale, so a scale or colour that game
    // code gives the button while it is at rest is kept.
    private void ApplyVisual()
    {
        var down = _pressed && _inside;
        if (down == _shownDown || SceneObject == null) return;
        _shownDown = down;
        if (down)
        {
            _restScale = Transform.LocalScale;
            if (TargetGraphic != null) { _restColor = TargetGraphic.Color; TargetGraphic.Color = _restColor.Value * PressedTint; }
            Transform.LocalScale = _restScale * new Vector3(PressedScale, PressedScale, 1);
        }
        else
        {
            if (TargetGraphic != null && _restColor is { } c) TargetGraphic.Color = c;
            _restColor = null;
            Transform.LocalScale = _restScale;
        }
    }
}
