using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>Reveals one of six stickers wherever the finger rubs, by copying the sticker picture's pixels into the car.</summary>
/// <remarks>Each sticker picture has the car picture's pixel size and lines up with it pixel for pixel; the sticker
/// images are never shown themselves.</remarks>
public class PaintStickersCar : CarPictureTool
{
    private readonly DesignCar _designCar;
    private Enumerators.Stiker _stikerActiv;
    private readonly Dictionary<Enumerators.Stiker, Image> _stikerObjects = new();

    public PaintStickersCar(Transform obj, DesignCar designCar) : base(obj, new Color(1f, 1f, 1f, 1f))
    {
        _designCar = designCar;
        _stikerActiv = Enumerators.Stiker.NONE;
        var n = 1;
        foreach (var stiker in Enumerators.All<Enumerators.Stiker>())
        {
            if (stiker == Enumerators.Stiker.NONE) continue;
            var image = SubstitutionDiscCar.ImageOf(obj, "Mask/Mask_Sticker/Stiker_" + n);
            image.Enabled = false;
            _stikerObjects[stiker] = image;
            n++;
        }
        _spot = StickerSpot.Attach(obj);
        _spot.ShownWhile = () => _designCar.StateTool == Enumerators.ToolsThird.PAINT_STICKERS;
    }

    private readonly StickerSpot _spot;

    /// <summary>The outline of the chosen sticker's spot, shown until the sticker is rubbed on.</summary>
    public StickerSpot Spot => _spot;

    protected override void StrokeEnded()
    {
        if (_texBackground != null) _spot.CheckRubbedOn(_texBackground);
    }

    public Enumerators.Stiker StikerActiv => _stikerActiv;
    public IReadOnlyDictionary<Enumerators.Stiker, Image> StikerObjects => _stikerObjects;

    protected override Enumerators.SoundCode Sound => Enumerators.SoundCode.USE_PAINT_STICKERS;
    protected override float SoundVolume => 1f;
    protected override bool CanPaint => base.CanPaint && _stikerActiv != Enumerators.Stiker.NONE;

    protected override void PaintSegment(Vector2 p1, Vector2 p2, Texture2D tex)
    {
        var stiker = _stikerObjects[_stikerActiv].Sprite?.Texture;
        // A sticker whose picture failed to load has nothing to reveal (the loader has logged the file).
        if (stiker == null) return;
        Drawing.PaintLineStiker(0, p1, p2, _brush.Width, _col, _brush.Hardness, tex, stiker);
    }

    public override void SelectContent(object param)
    {
        if (param is not Enumerators.Stiker stiker) throw new ArgumentException($"the sticker tool takes a sticker, not {param?.GetType().Name ?? "nothing"}", nameof(param));
        _stikerActiv = stiker;
        _col = _designCar.GetPaintCar()?.Col ?? _col;
        if (_stikerObjects.TryGetValue(stiker, out var image) && image.Sprite?.Texture is { } picture && _texBackground != null)
            _spot.Show(picture, _texBackground);
    }
}
