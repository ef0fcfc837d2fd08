/*
 * Checks when a particle system emits, pauses, ends and moves, by playing one on a test stage and
 * stepping the host. The constructor builds the shared setup afresh for each test: bursts of 5 at
 * 0 s and 3 at 0.5 s, in a system that lasts 1 s, with particles that live 0.5 s. A test changes
 * the settings it needs before Play, steps frames of 1/60 s, then reads the state flags, the
 * particle count or the drawn quads.
 */
namespace TinyGarage.Engine.Tests;

public sealed class ParticleTests
{
    private readonly Stage _stage = new();
    private readonly SceneObject _sparks;
    private readonly ParticleSystem _ps;

    public ParticleTests()
    {
        // Without an image of its own the object draws only particles, so one draw command from it
        // counts as one particle.
        _sparks = _stage.Box("Sparks", _stage.Canvas(), image: false);
        _ps = _sparks.AddComponent<ParticleSystem>();
        _ps.Duration = 1;
        _ps.Lifetime = new Vector2(0.5f, 0.5f);
        _ps.Speed = new Vector2(100, 100);
        _ps.EndColor = Color.White; // stay visible for the whole life, so drawn quads can be counted
        _ps.Bursts = new List<ParticleBurst> { new() { Time = 0, Count = 5 }, new() { Time = 0.5f, Count = 3 } };
        _stage.Host.Step();
    }

    /// <summary>
    /// Draws a frame and returns the centre of each quad that came from the sparks; two such lists
    /// compared show whether anything moved, appeared or died.
    /// </summary>
    private List<Vector2> Drawn() => _stage.Host.Draw().From(_sparks).Select(c => c.Center).ToList();

    [Fact]
    public void A_new_system_is_stopped_until_played()
    {
        Assert.True(_ps.IsStopped);
        Assert.False(_ps.IsPlaying || _ps.IsPaused || _ps.IsAlive);
        _stage.Host.Step(30);
        Assert.Equal(0, _ps.ParticleCount);
    }

    [Fact]
    public void Play_fires_the_bursts_at_their_times()
    {
        _ps.Play();
        Assert.True(_ps.IsPlaying && _ps.IsAlive && !_ps.IsStopped);
        Assert.Equal(5, _ps.ParticleCount);

        _stage.Host.Step(28); // 0.47 s
        Assert.Equal(5, _ps.ParticleCount);
        _stage.Host.Step(3);  // 0.52 s: the first five have lived out 0.5 s, the second burst has come
        Assert.Equal(3, _ps.ParticleCount);
        Assert.Equal(3, Drawn().Count);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_play_out()
    {
        _ps.Play();
        _stage.Host.Step(6);
        _ps.Stop();
        Assert.False(_ps.IsPlaying);
        Assert.True(_ps.IsAlive);
        Assert.False(_ps.IsStopped);
        Assert.Equal(5, _ps.ParticleCount);

        _stage.Host.Step(30); // past 0.5 s: the second burst never comes, the first has died
        Assert.Equal(0, _ps.ParticleCount);
        Assert.True(_ps.IsStopped);
        Assert.False(_ps.IsAlive);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_playing_after_its_duration()
    {
        _ps.Play();
        // 62 steps are 1.03 s, just past the duration of 1 s.
        _stage.Host.Step(62);
        Assert.False(_ps.IsPlaying);
        _stage.Host.Step(40);
        Assert.True(_ps.IsStopped);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_every_cycle()
    {
        _ps.Looping = true;
        // A life of 10 s outlasts the run, so the count adds up the bursts: 185 steps are 3.08 s,
        // with the first burst at 0, 1, 2 and 3 s and the second at 0.5, 1.5 and 2.5 s, which
        // makes 20 + 9 = 29.
        _ps.Lifetime = new Vector2(10, 10);
        _ps.Play();
        _stage.Host.Step(60 * 3 + 5);
        Assert.True(_ps.IsPlaying);
        Assert.Equal(4 * 5 + 3 * 3, _ps.ParticleCount);
    }

    [Fact]
    public void Pause_holds_every_particle_and_Play_resumes()
    {
        _ps.Play();
        _stage.Host.Step(6);
        var before = Drawn();
        _ps.Pause();
        Assert.True(_ps.IsPaused);
        Assert.False(_ps.IsPlaying);
        Assert.True(_ps.IsAlive);
        Assert.False(_ps.IsStopped);

        // A second of frames would outlast the particles and bring the second burst if the pause
        // did not hold the system's clock.
        _stage.Host.Step(60);
        Assert.Equal(before, Drawn());

        _ps.Play();
        Assert.True(_ps.IsPlaying && !_ps.IsPaused);
        // Play picks up at 0.1 s, so three more steps reach 0.15 s, well before the burst at 0.5
        // s.
        _stage.Host.Step(3);
        Assert.NotEqual(before, Drawn());
        Assert.Equal(5, _ps.ParticleCount); // resumed, not restarted: no new first burst
    }

    [Fact]
    public void Nothing_moves_or_emits_at_time_scale_zero()
    {
        _ps.EmissionRate = 50;
        _ps.Play();
        _stage.Host.Step(3);
        var before = Drawn();
        var count = _ps.ParticleCount;

        // Scale zero stops time without changing the state: the system still counts as playing.
        _stage.Scene.Time.TimeScale = 0;
        _stage.Host.Step(120);
        Assert.Equal(count, _ps.ParticleCount);
        Assert.Equal(before, Drawn());
        Assert.True(_ps.IsPlaying);
    }

    [Fact]
    public void Particles_fly_at_their_speed_from_the_object()
    {
        _ps.Angle = new Vector2(90, 90); // straight up
        _ps.Play();
        _stage.Host.Step(15);            // 0.25 s at 100 units a second
        foreach (var p in Drawn()) Approx.Equal(Stage.At(0, 25), p, 0.5f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sparks()
    {
        List<Vector2> Run()
        {
            var stage = new Stage();
            var o = stage.Box("Sparks", stage.Canvas(), image: false);
            var ps = o.AddComponent<ParticleSystem>();
            ps.Bursts = new List<ParticleBurst> { new() { Count = 12 } };
            ps.EndColor = Color.White;
            ps.Play();
            stage.Host.Step(10);
            return stage.Host.Draw().From(o).Select(c => c.Center).ToList();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void MaxParticles_caps_a_burst()
    {
        _ps.MaxParticles = 4;
        _ps.Play();
        Assert.Equal(4, _ps.ParticleCount);
    }
}
