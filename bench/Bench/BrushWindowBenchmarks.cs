using System.Numerics;
using BenchmarkDotNet.Attributes;
using TinyGarage.Engine;
using TinyGarage.Engine.Raylib;
using VantorProject;

namespace TinyGarage.Bench;

/// <summary>
/// A 100-pixel segment at radius 56 on a car-sized texture and its upload to the GPU through the desktop host's own
/// texture store (only the changed rectangle goes up), in a hidden window. Needs a display: run under
/// xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
[MemoryDiagnoser]
public class BrushWindowBenchmarks
{
    private const int Radius = 56;
    private Texture2D _tex = null!;
    private RlTextures _textures = null!;
    private readonly Color _col = new(207 / 255f, 17 / 255f, 17 / 255f, 1f);
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window benchmark needs a display: run it under xvfb-run");
        Main.ResetStatics();
        World.Scene = new Scene(seed: 1);
        Drawing.ResetState();
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(320, 200, "brush benchmark");
        _textures = new RlTextures();
        _tex = new Texture2D(560, 300, "car body");
        _tex.RawPixels.Fill(new Color32(40, 120, 230, 255));
        _textures.Get(_tex, 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _textures.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        Main.ResetStatics();
    }

    [Benchmark(Description = "100-pixel segment, radius 56, uploaded to the GPU (changed rectangle)")]
    public uint SegmentAndGpuUpload()
    {
        BrushBenchmarks.PaintSegment(ref _flip, Radius, _col, _tex);
        return _textures.Get(_tex, 0);
    }
}
