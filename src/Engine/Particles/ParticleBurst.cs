namespace TinyGarage.Engine;

/// <summary>A burst of particles at a time of the emission cycle.</summary>
public sealed class ParticleBurst
{
    public float Time { get; set; }
    public int Count { get; set; } = 10;
}
