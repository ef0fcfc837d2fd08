using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>
/// What the child sees of an image on screen: its picture rasterised from the sprite's own file at the size it is
/// drawn, with its opaque pixels placed through the image's rectangle.
/// </summary>
public sealed class Picture
{
    private static readonly Dictionary<(string, int, int), bool[,]> Masks = new();
    private readonly RectTransform _rect;
    private readonly bool[,] _opaque;

    public Picture(Image image)
    {
        if (image.Sprite is not { } sprite) throw new InvalidOperationException($"{image.SceneObject.Path} shows no picture");
        _rect = image.RectTransform;
        var size = _rect.Size;
        _opaque = Mask(sprite.Name, Math.Max(1, (int)MathF.Round(size.X)), Math.Max(1, (int)MathF.Round(size.Y)));
        Name = image.SceneObject.Path;
    }

    public string Name { get; }
    private int W => _opaque.GetLength(0);
    private int H => _opaque.GetLength(1);

    /// <summary>The screen point of a picture pixel (x right, y down from the picture's top-left).</summary>
    public Vector2 Screen(float x, float y)
    {
        var r = _rect.Rect;
        return _rect.LocalToScreen(new Vector2(r.X + x / W * r.Width, r.Y + r.Height * (1 - y / H)));
    }

    /// <summary>The middle of what is drawn: the centre of the opaque pixels' bounds, on screen.</summary>
    public Vector2 Middle
    {
        get
        {
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (var x = 0; x < W; x++)
                for (var y = 0; y < H; y++)
                    if (_opaque[x, y]) (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            if (x1 < 0) throw new InvalidOperationException($"{Name} draws nothing");
            return Screen((x0 + x1 + 1) / 2f, (y0 + y1 + 1) / 2f);
        }
    }

    /// <summary>The screen y of the top row of what is drawn.</summary>
    public float TopAbove(Vector2 middle)
    {
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                if (_opaque[x, y]) return Screen(x, y).Y;
        return middle.Y;
    }

    /// <summary>Every few pixels of what is drawn, on screen.</summary>
    public IEnumerable<Vector2> DrawnPoints(int step = 6)
    {
        for (var x = step / 2; x < W; x += step)
            for (var y = step / 2; y < H; y += step)
                if (_opaque[x, y]) yield return Screen(x + 0.5f, y + 0.5f);
    }

    /// <summary>The share of the picture's pixels within a radius (in picture pixels) of a screen point that are drawn.</summary>
    public double DrawnAround(Vector2 screen, int radius)
    {
        var local = _rect.ScreenToLocal(screen);
        var r = _rect.Rect;
        var cx = (local.X - r.X) / r.Width * W;
        var cy = (1 - (local.Y - r.Y) / r.Height) * H;
        int drawn = 0, all = 0;
        for (var dx = -radius; dx <= radius; dx++)
            for (var dy = -radius; dy <= radius; dy++)
            {
                if (dx * dx + dy * dy > radius * radius) continue;
                all++;
                var (x, y) = ((int)(cx + dx), (int)(cy + dy));
                if (x >= 0 && y >= 0 && x < W && y < H && _opaque[x, y]) drawn++;
            }
        return (double)drawn / all;
    }

    private static bool[,] Mask(string sprite, int width, int height)
    {
        lock (Masks)
        {
            if (Masks.TryGetValue((sprite, width, height), out var m)) return m;
            var file = Path.Combine(Garage.ResourcesRoot, sprite + ".svg");
            var (texture, _) = SvgRasterizer.Rasterize(File.ReadAllBytes(file), file, 1f, new Vector2(width, height));
            m = new bool[texture.Width, texture.Height];
            for (var x = 0; x < texture.Width; x++)
                for (var y = 0; y < texture.Height; y++)
                    m[x, y] = texture.GetPixel(x, texture.Height - 1 - y).A >= 64;
            return Masks[(sprite, width, height)] = m;
        }
    }
}
