using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// What the paint and sticker tools share: the editable copy of the car picture made each time the tool becomes
/// active, the mapping from the finger on screen to texture pixels, stroke tracking, and one call into the brush per
/// painted segment followed by the upload of what changed.
/// </summary>
/// <remarks>
/// Where the picture lies on screen and how large a texture pixel is there are read each frame from the image's real
/// place and the game canvas's real scale, so the paint lands under the finger at any window size and shape, and a
/// window resized in the middle of a stroke keeps working (the brush radius follows the canvas scale).
/// Points are texture pixels of the car picture, x from its left edge, y up from its bottom edge, rounded.
/// </remarks>
public abstract class CarPictureTool : IObjectScenThird
{
    protected readonly Image _imageCar;
    protected Texture2D? _texBackground;
    protected float _zoom;
    protected readonly Canvas? _canvasTransform;
    /// <summary>Where the car picture lies on screen: screen pixels, y measured down from the top of the screen.</summary>
    protected RectF _imgRect;
    protected Vector2 _preDrag;
    protected Vector2 _dragStart;
    protected Vector2 _dragEnd;
    protected readonly BrushTool _brush;
    protected Color _col;
    private Vector2 _pixelScale = Vector2.One;
    private readonly Sprite? _originalSprite;

    protected CarPictureTool(Transform obj, Color col)
    {
        IsRepair = false;
        _imageCar = SubstitutionDiscCar.ImageOf(obj, "Back");
        _originalSprite = _imageCar.Sprite;
        _canvasTransform = World.Find("CanvasGame")?.GetComponent<Canvas>();
        _zoom = CanvasZoom();
        _brush = new BrushTool(_zoom);
        _col = col;
    }

    public bool IsRepair { get; }
    public Texture2D? TexBackground => _texBackground;
    public Color Col => _col;
    public BrushTool BrushSettings => _brush;
    public Vector2 DragEnd => _dragEnd;

    protected abstract Enumerators.SoundCode Sound { get; }
    protected abstract float SoundVolume { get; }

    public void FixedUpdate() { }

    public abstract void SelectContent(object param);

    /// <summary>Puts a fresh editable copy of whatever the car picture shows now on the car image.</summary>
    public void CreatingTexture()
    {
        var old = _imageCar.Sprite ?? throw new InvalidOperationException($"{_imageCar.SceneObject.Path} has no picture to paint on");
        var copy = old.Texture.Clone(old.Texture.Name + " (painted)");
        // The painted copy must keep its pixels in memory after each upload: the brush reads them back.
        copy.Readable = true;
        _texBackground = copy;
        _imageCar.Sprite = new Sprite(copy, new RectF(0, 0, copy.Width, copy.Height), old.Pivot, old.PixelsPerUnit, old.Name)
        {
            NativeSize = old.NativeSize,
        };
        Place();
    }

    /// <summary>
    /// Lets go of the editable copy (the level is being left): the car image, destroyed with the level but still
    /// reachable from it until the car is played again, goes back to the template's picture.
    /// </summary>
    public void FreeTexture()
    {
        if (_texBackground != null && _imageCar.Sprite?.Texture == _texBackground) _imageCar.Sprite = _originalSprite;
        _texBackground = null;
        _preDrag = _dragStart = _dragEnd = Vector2.Zero;
    }

    /// <summary>Whether this tool may paint now; the sticker tool also waits for a sticker.</summary>
    protected virtual bool CanPaint => _texBackground != null;

    public void Update()
    {
        if (!CanPaint) return;
        Place();
        var events = World.Scene.Events;
        var pointer = events.PointerPosition;
        if (events.PressedThisFrame)
        {
            _dragStart = Unclamped(pointer);
            _dragEnd = Clamped(pointer);
            _lastPoint = null;
        }
        if (events.PointerHeld) Follow(Unclamped(pointer), Clamped(pointer));
        if (events.ReleasedThisFrame)
        {
            _dragStart = Vector2.Zero;
            _dragEnd = Vector2.Zero;
            _preDrag = Vector2.Zero;
            _lastPoint = null;
            StrokeEnded();
        }
    }

    /// <summary>Called when the finger is lifted after a stroke.</summary>
    protected virtual void StrokeEnded() { }

    // Where the finger was on the last held frame (texture pixels, possibly off the picture); none before the first.
    private Vector2? _lastPoint;

    /// <summary>
    /// One held frame of a stroke. The brush follows the finger only over the picture: a touch that starts beside it
    /// paints nothing until the finger comes onto it (painting then starts where it crossed the edge), and a stroke that
    /// leaves it is painted up to the edge and stops there, so a tap beside the car never marks the car.
    /// </summary>
    private void Follow(Vector2 point, Vector2 clamped)
    {
        if (_dragStart.LengthSquared() < 9.9999994e-11f) return;
        var last = _lastPoint;
        _lastPoint = point;
        _dragEnd = clamped;
        var on = OnPicture(point);
        var wasOn = last is { } l && OnPicture(l);
        if (!on)
        {
            if (wasOn && _preDrag.LengthSquared() >= 9.9999994e-11f)
            {
                var edge = EdgeOf(last!.Value, point);
                if (edge != _preDrag) Brush(edge, _preDrag);
            }
            _preDrag = Vector2.Zero;
            return;
        }
        if (last is { } from && !wasOn)
        {
            // Coming onto the picture: the stroke starts on the edge where the finger crossed it.
            var entry = EdgeOf(point, from);
            Brush(entry, Vector2.Zero);
            _preDrag = entry;
        }
        if (Vector2.Distance(_dragEnd, _preDrag) < 4f * _zoom) return;
        Brush(_dragEnd, _preDrag);
        _preDrag = _dragEnd;
    }

    /// <summary>Whether a texture pixel point lies on the picture, its edges included.</summary>
    private bool OnPicture(Vector2 p) =>
        _texBackground != null && p.X >= 0 && p.Y >= 0 && p.X <= _texBackground.Width && p.Y <= _texBackground.Height;

    /// <summary>The point where the line from <paramref name="on"/> (on the picture) to <paramref name="off"/> (off it)
    /// crosses the picture's edge.</summary>
    private Vector2 EdgeOf(Vector2 on, Vector2 off)
    {
        float w = _texBackground!.Width, h = _texBackground.Height;
        var d = off - on;
        var t = 1f;
        if (off.X < 0 && d.X != 0) t = MathF.Min(t, -on.X / d.X);
        if (off.X > w && d.X != 0) t = MathF.Min(t, (w - on.X) / d.X);
        if (off.Y < 0 && d.Y != 0) t = MathF.Min(t, -on.Y / d.Y);
        if (off.Y > h && d.Y != 0) t = MathF.Min(t, (h - on.Y) / d.Y);
        var p = on + d * Math.Clamp(t, 0f, 1f);
        return new Vector2(Math.Clamp(MathF.Round(p.X), 0f, w), Math.Clamp(MathF.Round(p.Y), 0f, h));
    }

    public void Brush(Vector2 dragEnd, Vector2 preDrag)
    {
        if (preDrag.LengthSquared() < 9.9999994e-11f) SetBrush(dragEnd, dragEnd, _texBackground!);
        else SetBrush(dragEnd, preDrag, _texBackground!);
    }

    public void SetBrush(Vector2 p1, Vector2 p2, Texture2D tex)
    {
        PaintSegment(p1, p2, tex);
        tex.Apply();
        if (Vector2.Distance(p1, p2) >= 6f && !AppManager.SoundManager.IsPlaySound(Sound))
            AppManager.SoundManager.PlaySound(Sound, false, SoundVolume);
    }

    /// <summary>One call into the brush routines for the segment from <paramref name="p2"/> to <paramref name="p1"/>.</summary>
    protected abstract void PaintSegment(Vector2 p1, Vector2 p2, Texture2D tex);

    /// <summary>The canvas's real scale: screen height / 720 on a plain window.</summary>
    private float CanvasZoom()
    {
        var scale = _canvasTransform?.EffectiveScale ?? 0f;
        return scale > 0 ? scale : World.Scene.Screen.Height / 720f;
    }

    /// <summary>Reads where the picture is on screen now, the zoom, and the brush radius that goes with it.</summary>
    private void Place()
    {
        _zoom = CanvasZoom();
        _brush.Width = BrushTool.WidthFor(_zoom);
        if (_imageCar.Transform is not RectTransform rt || _texBackground == null) return;
        var r = rt.Rect;
        var min = rt.LocalToScreen(r.Min);
        var max = rt.LocalToScreen(r.Max);
        var height = World.Scene.Screen.Height;
        _imgRect = new RectF(MathF.Min(min.X, max.X), height - MathF.Max(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        // Screen pixels per texture pixel; the zoom itself when the picture is shown at its native size.
        _pixelScale = new Vector2(
            _imgRect.Width > 0 ? _imgRect.Width / _texBackground.Width : _zoom,
            _imgRect.Height > 0 ? _imgRect.Height / _texBackground.Height : _zoom);
    }

    /// <summary>The texture pixel under a screen point (origin bottom-left), which may lie off the picture.</summary>
    public Vector2 Unclamped(Vector2 p)
    {
        var top = World.Scene.Screen.Height - p.Y;
        return new Vector2(MathF.Round((p.X - _imgRect.X) / _pixelScale.X),
                           MathF.Round((_imgRect.Height - (top - _imgRect.Y)) / _pixelScale.Y));
    }

    /// <summary>The texture pixel under a screen point, moved onto the picture's nearest edge when off it.</summary>
    public Vector2 Clamped(Vector2 p)
    {
        var top = World.Scene.Screen.Height - p.Y;
        return new Vector2(MathF.Round(Math.Clamp(p.X - _imgRect.X, 0f, _imgRect.Width) / _pixelScale.X),
                           MathF.Round((_imgRect.Height - Math.Clamp(top - _imgRect.Y, 0f, _imgRect.Height)) / _pixelScale.Y));
    }
}
