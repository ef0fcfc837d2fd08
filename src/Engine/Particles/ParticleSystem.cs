/*
 * Spawns particles at a steady rate and in timed bursts, moves and ages them in the late step, and
 * draws each as one quad. Play resets the cycle and fires the bursts already due; LateStep then
 * advances the cycle, emits, and updates the shared particle list. The drawing Emit only reads
 * that list, so drawing twice changes nothing. Particle positions stay local, so live particles
 * follow the object when it moves.
 */
using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>
/// Emits and simulates sprite particles in scaled time, in the local space of its object (canvas units on a canvas,
/// world units in the world). Play, stop (emission ends, live particles fade out) and pause (everything holds).
/// </summary>
public sealed class ParticleSystem : Component, ILateEngineStep, IDrawable
{
    private struct Particle
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Size, Rot, Spin;
    }

    private readonly List<Particle> _particles = new();
    /// <summary>
    /// The debt carries the fraction of a particle still owed between steps: a rate of 30 over 0.05
    /// s adds 1.5, so one is emitted and 0.5 remains.
    /// </summary>
    private float _cycle, _emitDebt;
    /// <summary>
    /// Holds indexes into Bursts, so changing the order of that list during a cycle changes which
    /// bursts count as fired.
    /// </summary>
    private readonly HashSet<int> _firedBursts = new();

    public Sprite? Sprite { get; set; }
    public float Duration { get; set; } = 2f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; }
    public float EmissionRate { get; set; }
    public List<ParticleBurst> Bursts { get; set; } = new();
    public Vector2 Lifetime { get; set; } = new(1, 1.5f);
    public Vector2 Speed { get; set; } = new(50, 100);

    /// <summary>Direction range in degrees (0 is right, 90 up).</summary>
    public Vector2 Angle { get; set; } = new(0, 360);
    public Vector2 Gravity { get; set; }
    public Vector2 StartSize { get; set; } = new(20, 30);

    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public Vector2 Spin { get; set; }

    /// <summary>Particles start anywhere in this box around the object.</summary>
    public Vector2 Spread { get; set; }
    public int MaxParticles { get; set; } = 200;
    public int SortingOrder { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsStopped => !IsPlaying && !IsPaused && _particles.Count == 0;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || _particles.Count > 0;
    public int ParticleCount => _particles.Count;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        // Resuming keeps the cycle time, the debt and the fired bursts, so bursts already fired do
        // not repeat.
        if (IsPaused) { IsPaused = false; IsPlaying = true; return; }
        if (IsPlaying) return;
        IsPlaying = true;
        _cycle = 0;
        _emitDebt = 0;
        _firedBursts.Clear();
        // Bursts at time 0 appear at once instead of waiting for the next late step.
        FireBursts();
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }

    public void Pause()
    {
        if (!IsPlaying && _particles.Count == 0) return;
        IsPaused = true;
        IsPlaying = false;
    }

    void ILateEngineStep.LateStep()
    {
        if (IsPaused) return;
        var dt = Scene.Time.DeltaTime;
        if (dt <= 0) return;
        if (IsPlaying)
        {
            _cycle += dt;
            if (_cycle >= Duration)
            {
                // Subtracting keeps the overshoot: with a Duration of 2, a cycle time of 2.03
                // continues at 0.03. Clearing the set lets the bursts fire again.
                if (Looping) { _cycle -= Duration; _firedBursts.Clear(); }
                else IsPlaying = false;
            }
            if (IsPlaying)
            {
                FireBursts();
                _emitDebt += EmissionRate * dt;
                while (_emitDebt >= 1) { _emitDebt -= 1; Emit(); }
            }
        }
        // Runs backwards so that RemoveAt does not make the loop skip a particle. Those emitted
        // above are in the list too and already age by this step.
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            // Particle is a struct, so this is a copy; the changes count only once it is written
            // back below.
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Vel += Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Rot += p.Spin * dt;
            _particles[i] = p;
        }
    }

    private void FireBursts()
    {
        for (var b = 0; b < Bursts.Count; b++)
        {
            if (_firedBursts.Contains(b) || Bursts[b].Time > _cycle) continue;
            // Marked before emitting, so a burst cut short by MaxParticles is not retried in this
            // cycle.
            _firedBursts.Add(b);
            for (var i = 0; i < Bursts[b].Count; i++) Emit();
        }
    }

    private void Emit()
    {
        // At the cap the particle is dropped, not postponed; the caller has already spent its
        // debt.
        if (_particles.Count >= MaxParticles) return;
        var r = Scene.Random;
        var angle = r.Range(Angle.X, Angle.Y) * MathUtil.Deg2Rad;
        var speed = r.Range(Speed.X, Speed.Y);
        // Age and Rot start at 0. Spread is the full box size: an X of 100 gives positions from
        // -50 to 50.
        _particles.Add(new Particle
        {
            Pos = new Vector2(r.Range(-Spread.X, Spread.X) / 2, r.Range(-Spread.Y, Spread.Y) / 2),
            Vel = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = r.Range(Lifetime.X, Lifetime.Y),
            Size = r.Range(StartSize.X, StartSize.Y),
            Spin = r.Range(Spin.X, Spin.Y),
        });
    }

    void IDrawable.Emit(DrawContext ctx) => Emit(ctx);

    internal void Emit(DrawContext ctx)
    {
        var m = Transform.LocalToWorld;
        var uv = Sprite == null ? new RectF(0, 0, 1, 1) : DrawBuilder.UvOf(Sprite);
        foreach (var p in _particles)
        {
            var u = p.Age / p.Life;
            // Half the side length, as corners are measured from the centre: Size 20 with EndSize
            // 0.5 at mid-life gives 20 * 0.75 / 2 = 7.5.
            var size = p.Size * (1 + (EndSize - 1) * u) / 2;
            var color = Color.Lerp(StartColor, EndColor, u);
            color = color with { A = color.A * ctx.Alpha };
            if (color.A <= 0.001f) continue;
            var (sin, cos) = MathF.SinCos(p.Rot * MathUtil.Deg2Rad);
            Vector2 Corner(float x, float y)
            {
                // Rotates the corner about the particle's centre, then offsets it; the object's
                // own transform applies afterwards.
                var local = new Vector3(p.Pos.X + x * cos - y * sin, p.Pos.Y + x * sin + y * cos, 0);
                return ctx.ToScreen(Vector3.Transform(local, m));
            }
            ctx.List.Add(new DrawCommand(Sprite?.Texture, Corner(-size, -size), Corner(-size, size), Corner(size, size), Corner(size, -size),
                uv, color, ctx.Clip, ctx.Mask, this));
        }
    }
}
