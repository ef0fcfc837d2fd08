namespace TinyGarage.Engine;

/// <summary>Something that adds quads to the draw list while its tree is walked.</summary>
internal interface IDrawable
{
    void Emit(DrawContext ctx);
}
