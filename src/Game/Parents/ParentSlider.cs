using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A volume slider of the parents' panel: a press or a drag anywhere on it sets the value from 0 at the track's left
/// end to 1 at its right end; the fill and the knob follow at once.
/// </summary>
public sealed class ParentSlider : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Image? _fill;
    private RectTransform? _knob;
    private RectTransform? _track;
    private bool _pressed;

    public float Value { get; private set; }

    /// <summary>Whether it answers the finger (a school may have fixed the value).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised while the finger moves it, with the new value.</summary>
    public event Action<float>? Moved;

    /// <summary>Raised once the finger lets go, with the final value.</summary>
    public event Action<float>? Released;

    /// <summary>Adds the slider to an object holding "Track", "Fill" and "Knob".</summary>
    public static ParentSlider Attach(SceneObject slider)
    {
        var s = slider.AddComponent<ParentSlider>();
        s._track = (RectTransform)UiFind.Object(slider.Transform, "Track").Transform;
        s._fill = UiFind.Component<Image>(slider.Transform, "Fill");
        s._knob = (RectTransform)UiFind.Object(slider.Transform, "Knob").Transform;
        return s;
    }

    /// <summary>Shows a value without telling anyone.</summary>
    public void Show(float value)
    {
        Value = Math.Clamp(value, 0f, 1f);
        if (_fill != null) _fill.FillAmount = Value;
        if (_knob != null && _track != null)
        {
            var ends = Ends();
            _knob.AnchoredPosition = new System.Numerics.Vector2(ends.Left + (ends.Right - ends.Left) * Value + ((RectTransform)Transform).Rect.Width / 2f, 0);
        }
    }

    /// <summary>The track's usable ends in the slider's own units (the rounded caps are left out).</summary>
    private (float Left, float Right) Ends()
    {
        var half = _track!.Rect.Width / 2f - 20f;
        var x = _track.AnchoredPosition.X;
        return (x - half, x + half);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!Interactable) return;
        _pressed = true;
        Follow(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (_pressed) Follow(e);
    }

    public void OnEndDrag(PointerEventData e) => LetGo();

    public void OnPointerUp(PointerEventData e) => LetGo();

    protected override void OnDisable() => LetGo();

    private void LetGo()
    {
        if (!_pressed) return;
        _pressed = false;
        Released?.Invoke(Value);
    }

    private void Follow(PointerEventData e)
    {
        var local = ((RectTransform)Transform).ScreenToLocal(e.Position);
        var (left, right) = Ends();
        var value = Math.Clamp((local.X - left) / (right - left), 0f, 1f);
        // Whole steps of a twentieth, so that the ends are reached exactly.
        value = MathF.Round(value * 20f) / 20f;
        if (value == Value) return;
        Show(value);
        Moved?.Invoke(value);
    }
}
