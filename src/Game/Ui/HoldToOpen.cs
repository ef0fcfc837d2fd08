using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A button for grown-ups: it acts only after a press held for <see cref="Seconds"/> of real time (two unless told
/// otherwise), while a ring of twelve segments fills around it. A shorter press only wiggles it; sliding off it lets go.
/// </summary>
public sealed class HoldToOpen : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float HoldSeconds = 2f;
    public const float WiggleSeconds = 0.5f;
    private const int Segments = 12;

    private readonly List<Image> _ring = new();
    private bool _holding;
    private double _pressedAt;
    private float _wiggle = -1;

    /// <summary>How long the press must be held, in real seconds.</summary>
    public float Seconds { get; set; } = HoldSeconds;

    /// <summary>Raised once the press has been held long enough.</summary>
    public event Action? Held;

    public bool Holding => _holding;
    public bool Wiggling => _wiggle >= 0;

    /// <summary>How many of the ring's segments are lit.</summary>
    public int LitSegments => _ring.Count(s => s.Enabled);

    /// <summary>Adds the hold and its ring (segments of <paramref name="segment"/>, each a twelfth turned on) to an object.</summary>
    public static HoldToOpen Attach(SceneObject target, Sprite? segment, float ringSize, float seconds = HoldSeconds)
    {
        var hold = target.AddComponent<HoldToOpen>();
        hold.Seconds = seconds;
        var ring = target.Scene.CreateObject("HoldRing", target.Transform, rect: true);
        ring.Rect!.SizeDelta = new System.Numerics.Vector2(ringSize, ringSize);
        for (var i = 0; i < Segments; i++)
        {
            var part = target.Scene.CreateObject("Segment_" + i, ring.Transform, rect: true);
            part.Rect!.Stretch();
            // Clockwise from the top, as a clock's hand goes.
            part.Transform.LocalRotation = MathUtil.FromZ(-360f / Segments * i);
            var image = part.AddComponent<Image>();
            image.Sprite = segment;
            image.RaycastTarget = false;
            image.Enabled = false;
            hold._ring.Add(image);
        }
        return hold;
    }

    public void OnPointerDown(PointerEventData e)
    {
        _holding = true;
        _pressedAt = Scene.Time.RealtimeSinceStartup;
        StopWiggle();
        Light(0);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_holding) return;
        LetGo();
        _wiggle = 0;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (_holding) LetGo();
    }

    protected override void OnDisable()
    {
        LetGo();
        StopWiggle();
    }

    protected override void Update()
    {
        if (_holding)
        {
            var held = (float)(Scene.Time.RealtimeSinceStartup - _pressedAt);
            Light(held / Seconds);
            if (held >= Seconds)
            {
                LetGo();
                Held?.Invoke();
            }
        }
        if (_wiggle >= 0)
        {
            _wiggle += Scene.Time.UnscaledDeltaTime;
            if (_wiggle >= WiggleSeconds) StopWiggle();
            else Transform.LocalRotation = MathUtil.FromZ(12f * MathF.Sin(_wiggle * MathF.Tau * 4) * (1 - _wiggle / WiggleSeconds));
        }
    }

    private void LetGo()
    {
        _holding = false;
        Light(0);
    }

    private void StopWiggle()
    {
        _wiggle = -1;
        if (SceneObject != null) Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    private void Light(float progress)
    {
        var lit = (int)MathF.Floor(MathUtil.Clamp01(progress) * Segments);
        for (var i = 0; i < _ring.Count; i++) _ring[i].Enabled = i < lit;
    }
}
