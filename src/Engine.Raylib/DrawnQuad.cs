using System.Numerics;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Everything that decides the pixels one draw command leaves on screen: the texture and the version of its pixels,
/// the corners, texture rectangle, tint and clip, and the mask as it was filled this frame (a mask is refilled in
/// place from frame to frame, so its values are copied). Two equal quads draw the same pixels.
/// </summary>
internal readonly struct DrawnQuad : IEquatable<DrawnQuad>
{
    private readonly Texture2D? _texture;
    private readonly int _version;
    private readonly Vector2 _bl, _tl, _tr, _br;
    private readonly RectF _uv;
    private readonly Color _color;
    private readonly RectF? _clip;
    private readonly DrawMask? _mask;
    private readonly Texture2D? _maskTexture;
    private readonly int _maskVersion;
    private readonly RectF _maskUv;
    private readonly Vector2 _m0, _m1, _m2, _m3;

    public DrawnQuad(in DrawCommand c, RectInt area)
    {
        _texture = c.Texture;
        _version = c.Texture?.Version ?? 0;
        _bl = c.BottomLeft; _tl = c.TopLeft; _tr = c.TopRight; _br = c.BottomRight;
        _uv = c.Uv;
        _color = c.Color;
        _clip = c.Clip;
        _mask = c.Mask;
        if (c.Mask is { } m)
        {
            _maskTexture = m.Texture;
            _maskVersion = m.Texture?.Version ?? 0;
            _maskUv = m.UvRect;
            _m0 = m.Corners[0]; _m1 = m.Corners[1]; _m2 = m.Corners[2]; _m3 = m.Corners[3];
        }
        Area = area;
    }

    /// <summary>The screen pixels the quad can touch (draw-list pixels, origin bottom-left); empty when it shows nothing.</summary>
    public RectInt Area { get; }

    public bool Equals(DrawnQuad o) =>
        ReferenceEquals(_texture, o._texture) && _version == o._version &&
        _bl == o._bl && _tl == o._tl && _tr == o._tr && _br == o._br &&
        _uv == o._uv && _color == o._color && _clip == o._clip &&
        ReferenceEquals(_mask, o._mask) && ReferenceEquals(_maskTexture, o._maskTexture) && _maskVersion == o._maskVersion &&
        _maskUv == o._maskUv && _m0 == o._m0 && _m1 == o._m1 && _m2 == o._m2 && _m3 == o._m3;

    public override bool Equals(object? obj) => obj is DrawnQuad q && Equals(q);

    public override int GetHashCode() => HashCode.Combine(_texture, _version, _bl, _tr, _color);
}
