using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>Something drawn on a canvas inside its rectangle; it can take pointer hits.</summary>
public abstract class Graphic : Component, IDrawable
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The hit-test flag: whether pointer events can land on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{SceneObject.Path} has a {GetType().Name} but no rectangle transform");

    internal abstract void Emit(DrawContext ctx);
    void IDrawable.Emit(DrawContext ctx) => Emit(ctx);

    /// <summary>Whether a screen point hits this graphic.</summary>
    public virtual bool HitTest(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);
}
