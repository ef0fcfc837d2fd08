using BenchmarkDotNet.Attributes;
using TinyGarage.Engine;
using Utilites;
using VantorProject;

namespace TinyGarage.Bench;

/// <summary>
/// One pass of the game's timer service over 1,000 timers: all still waiting, or all due in the same pass.
/// The timers read the clock through World.Scene, so a bare scene with one 1/60 s frame behind it stands in.
/// </summary>
[MemoryDiagnoser]
public class TimerBenchmarks
{
    public const int TimerCount = 1000;

    private readonly TimerManager _waiting = new();
    private readonly TimerManager _firing = new();
    private int _fired;

    [GlobalSetup]
    public void Setup()
    {
        Main.ResetStatics();
        var scene = new Scene();
        scene.Step(1f / 60f);
        World.Scene = scene;

        var args = Array.Empty<object>();
        // Far enough off that no run of the benchmark gets there (and at this size 1/60 s no longer even moves it).
        for (var i = 0; i < TimerCount; i++) _waiting.AddTimer(OnFired, args, 1e9f);
        // A repeating timer of less than nothing is due on every pass and re-arms itself, so each pass fires all 1,000.
        for (var i = 0; i < TimerCount; i++) _firing.AddTimer(OnFired, args, -1f, loop: true);
    }

    [GlobalCleanup]
    public void Cleanup() => Main.ResetStatics();

    private void OnFired(object[] parameters) => _fired++;

    [Benchmark(Description = "1,000 timers, none due")]
    public int UpdateNoneDue()
    {
        _waiting.Update();
        return _waiting.Count;
    }

    [Benchmark(Description = "1,000 timers, all due")]
    public int UpdateAllDue()
    {
        _firing.Update();
        return _fired;
    }
}
