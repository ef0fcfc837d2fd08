using BenchmarkDotNet.Attributes;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Bench;

/// <summary>
/// The real game scene over the repository's content, started on its main menu in a 1280x720 headless host:
/// one 1/60 s frame, and one build of the frame's draw list.
/// </summary>
[MemoryDiagnoser]
public class MainMenuBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = GameOnMainMenu.Start();
        DrawBuilder.Build(_host.Scene, _list);
        if (_list.Commands.Count == 0) throw new InvalidOperationException("the main menu drew nothing");
    }

    [GlobalCleanup]
    public void Cleanup() => Main.ResetStatics();

    [Benchmark(Description = "main menu: one headless frame")]
    public void Frame() => _host.Step();

    [Benchmark(Description = "main menu: DrawBuilder.Build")]
    public int BuildDrawList()
    {
        DrawBuilder.Build(_host.Scene, _list);
        return _list.Commands.Count;
    }
}
