using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// Shows where the chosen sticker goes: a faint outline of its shape over the car, twinkling softly, until the child
/// has rubbed most of it on. The outline is drawn from the sticker picture itself (which lines up with the car picture
/// pixel for pixel), over the whole car picture.
/// </summary>
public sealed class StickerSpot : Component
{
    /// <summary>The share of the sticker's pixels that must be rubbed on before its outline goes.</summary>
    public const float RubbedOnShare = 0.5f;

    /// <summary>The outline's opacity swings between these, about one and a half times a second.</summary>
    public const float FaintestAlpha = 0.2f, BrightestAlpha = 0.65f;

    private const float TwinklesPerSecond = 1.5f;

    private readonly Dictionary<Texture2D, Sprite> _outlines = new();
    private Image? _image;
    private Texture2D? _sticker;
    private Color32[]? _before;
    private RectInt _box;

    /// <summary>Adds the spot over the car picture of a design stage (same rectangle), hidden.</summary>
    public static StickerSpot Attach(Transform designStage)
    {
        var o = designStage.SceneObject.Scene.CreateObject(nameof(StickerSpot), designStage, rect: true);
        ((RectTransform)o.Transform).Stretch();
        var spot = o.AddComponent<StickerSpot>();
        spot._image = o.AddComponent<Image>();
        spot._image.RaycastTarget = false;
        o.SetActive(false);
        return spot;
    }

    /// <summary>While this holds the outline is drawn (the sticker tool is the one in hand); otherwise it waits.</summary>
    public Func<bool>? ShownWhile { get; set; }

    /// <summary>Whether a chosen sticker's spot is waiting to be rubbed on.</summary>
    public bool Showing => SceneObject.ActiveSelf;
    public Image? Outline => _image;

    /// <summary>Outlines <paramref name="sticker"/>'s spot on <paramref name="car"/> as the car picture is now.</summary>
    public void Show(Texture2D sticker, Texture2D car)
    {
        if (_image == null || sticker.Width != car.Width || sticker.Height != car.Height) return;
        if (!_outlines.TryGetValue(sticker, out var sprite))
        {
            sprite = Sprite.Create(MakeOutline(sticker), 100f, sticker.Name + " (outline)");
            _outlines[sticker] = sprite;
        }
        _box = Box(sticker);
        if (_box.IsEmpty) return;
        _sticker = sticker;
        _before = car.GetPixels(_box.X, _box.Y, _box.Width, _box.Height);
        _image.Sprite = sprite;
        SceneObject.SetActive(true);
        Twinkle();
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Hides the outline once most of the sticker has been rubbed onto <paramref name="car"/>.</summary>
    public void CheckRubbedOn(Texture2D car)
    {
        if (!Showing || _sticker == null || _before == null || car.Width != _sticker.Width || car.Height != _sticker.Height) return;
        if (RubbedShare(car) >= RubbedOnShare) Hide();
    }

    /// <summary>The share of the sticker's pixels on the car that have changed since the outline was shown.</summary>
    public float RubbedShare(Texture2D car)
    {
        if (_sticker == null || _before == null) return 0f;
        var now = car.GetPixels(_box.X, _box.Y, _box.Width, _box.Height);
        var shape = _sticker.GetPixels(_box.X, _box.Y, _box.Width, _box.Height);
        int inShape = 0, rubbed = 0;
        for (var i = 0; i < shape.Length; i++)
        {
            if (shape[i].A == 0 || _before[i].A == 0) continue;
            inShape++;
            if (now[i] != _before[i]) rubbed++;
        }
        return inShape == 0 ? 1f : rubbed / (float)inShape;
    }

    protected override void Update() => Twinkle();

    private void Twinkle()
    {
        if (_image == null) return;
        _image.Enabled = ShownWhile?.Invoke() ?? true;
        var wave = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * TwinklesPerSecond * (float)Scene.Time.RealtimeSinceStartup);
        _image.Color = new Color(1f, 1f, 1f, FaintestAlpha + (BrightestAlpha - FaintestAlpha) * wave);
    }

    /// <summary>The smallest rectangle holding every pixel of the sticker's shape.</summary>
    private static RectInt Box(Texture2D sticker)
    {
        var px = sticker.GetPixels();
        int w = sticker.Width, h = sticker.Height, x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (px[y * w + x].A < 128) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        return x1 < 0 ? new RectInt(0, 0, 0, 0) : new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// A picture of the sticker's edge: white where a pixel of its shape has a pixel outside the shape within a few
    /// pixels, and a soft dark rim just outside it, so it shows on light and dark paint alike.
    /// </summary>
    private static Texture2D MakeOutline(Texture2D sticker)
    {
        const int Width = 3;
        int w = sticker.Width, h = sticker.Height;
        var px = sticker.GetPixels();
        bool In(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && px[y * w + x].A >= 128;
        var outline = new Color32[w * h];
        var box = Box(sticker);
        for (var y = Math.Max(0, box.Y - Width - 1); y < Math.Min(h, box.YMax + Width + 1); y++)
            for (var x = Math.Max(0, box.X - Width - 1); x < Math.Min(w, box.XMax + Width + 1); x++)
            {
                var inside = In(x, y);
                var near = false;
                for (var d = 1; d <= Width && !near; d++)
                    near = In(x - d, y) != inside || In(x + d, y) != inside || In(x, y - d) != inside || In(x, y + d) != inside;
                if (!near) continue;
                outline[y * w + x] = inside ? new Color32(255, 255, 255, 255) : new Color32(45, 42, 74, 110);
            }
        var texture = new Texture2D(w, h, sticker.Name + " (outline)");
        texture.SetPixels(outline);
        texture.Apply();
        return texture;
    }
}
