using System.Numerics;
using BenchmarkDotNet.Attributes;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Bench;

/// <summary>
/// The design stage's brush at the radius of a 720-high screen (56 texture pixels): one dab on an opaque block, and a
/// 100-pixel segment on a car-sized texture followed by what the window's host does with the changed rectangle
/// before its GPU call (taking the pending rectangle and premultiplying its rows into a staging copy). The random
/// strength comes from a seeded engine random source, so every run paints the same pixels.
/// </summary>
[MemoryDiagnoser]
public class BrushBenchmarks
{
    private const int Radius = 56;
    private const int TexWidth = 560, TexHeight = 300;

    private ColorBlock _block = null!;
    private float[] _mask = null!;
    private Texture2D _tex = null!;
    private Color32[] _staging = null!;
    private readonly Color _col = new(48 / 255f, 124 / 255f, 1f, 1f);
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        Main.ResetStatics();
        var scene = new Scene(seed: 1);
        World.Scene = scene;
        Drawing.ResetState();
        Drawing.Noise.Seed(scene.Random);
        _mask = Drawing.AlphaOf(Drawing.getBrush(Radius));
        _block = new ColorBlock(2 * Radius + 8, 2 * Radius + 8, new Color(0.2f, 0.6f, 0.3f, 1f));
        _tex = new Texture2D(TexWidth, TexHeight, "car body");
        _tex.RawPixels.Fill(new Color32(230, 60, 40, 255));
        _tex.TakePendingUpload();
        _staging = new Color32[TexWidth * TexHeight];

        // Report the size of one segment's upload against a full one.
        Segment();
        var r = _tex.TakePendingUpload();
        var bytes = r.Width * r.Height * 4;
        var full = TexWidth * TexHeight * 4;
        Console.WriteLine($"// upload of a 100-pixel segment at radius {Radius}: {r.Width}x{r.Height} pixels, {bytes:N0} bytes, " +
                          $"{100.0 * bytes / full:F1}% of a full upload of {full:N0} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Main.ResetStatics();

    [Benchmark(Description = "one dab, radius 56")]
    public ColorBlock Dab() => Drawing.fDrawPoint(_block, _block.Width, _block.Height, _mask, Radius, Radius + 4, Radius + 4, _col);

    [Benchmark(Description = "100-pixel segment, radius 56, with the changed-rectangle upload")]
    public int SegmentWithUpload()
    {
        Segment();
        var r = _tex.TakePendingUpload();
        // What the host does before handing the rectangle to the GPU: premultiply its rows into one staging copy.
        var pixels = _tex.RawPixels;
        for (var row = 0; row < r.Height; row++)
        {
            var src = pixels.Slice((r.Y + row) * TexWidth + r.X, r.Width);
            var dst = _staging.AsSpan(row * r.Width, r.Width);
            for (var i = 0; i < src.Length; i++)
            {
                var c = src[i];
                dst[i] = c.A == 255 ? c : new Color32((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);
            }
        }
        return r.Width * r.Height;
    }

    private void Segment() => PaintSegment(ref _flip, Radius, _col, _tex);

    /// <summary>Back and forth along the body, so every run paints a full segment of 100 pixels.</summary>
    internal static void PaintSegment(ref int flip, int radius, Color colour, Texture2D tex)
    {
        flip ^= 1;
        var a = new Vector2(200, 150);
        var b = new Vector2(300, 150);
        Drawing.mRestDistance[0] = radius * 0.5f + 1;
        if (flip == 1) Drawing.PaintLine(0, b, a, radius, colour, 1f, tex);
        else Drawing.PaintLine(0, a, b, radius, colour, 1f, tex);
        tex.Apply();
    }
}
