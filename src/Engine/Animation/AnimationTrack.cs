namespace TinyGarage.Engine;

/// <summary>One animated value of an object below the animator.</summary>
public sealed class AnimationTrack
{
    /// <summary>Path from the animator's object; empty for the object itself.</summary>
    public string Path { get; set; } = "";

    /// <summary>The properties a track can animate.</summary>
    public static readonly IReadOnlyList<string> Properties = ["pos", "posX", "posY", "scale", "rot", "color", "alpha", "active"];

    /// <summary>The ways a track can go from one key to the next.</summary>
    public static readonly IReadOnlyList<string> Eases = ["linear", "smooth", "step"];

    private string _property = "pos";
    private string _ease = "linear";

    /// <summary>pos, posX, posY, scale, rot, color, alpha or active; any other name is refused.</summary>
    public string Property
    {
        get => _property;
        set => _property = Properties.Contains(value) ? value
            : throw new ArgumentException($"unknown animated property \"{value}\" ({string.Join(", ", Properties)})", nameof(Property));
    }

    /// <summary>Keys as [time, value...]: pos [t, x, y], scale [t, s] or [t, x, y], rot [t, degrees], color [t, r, g, b, a],
    /// alpha [t, a], active [t, 0 or 1].</summary>
    public List<float[]> Keys { get; set; } = new();

    /// <summary>linear, smooth (ease in and out) or step; any other name is refused.</summary>
    public string Ease
    {
        get => _ease;
        set => _ease = Eases.Contains(value) ? value
            : throw new ArgumentException($"unknown ease \"{value}\" ({string.Join(", ", Eases)})", nameof(Ease));
    }

    private float[] _sample = [];

    /// <summary>The value at a time, in storage the track reuses (valid until its next sample); empty without keys.</summary>
    internal ReadOnlySpan<float> Sample(float t)
    {
        if (Keys.Count == 0) return ReadOnlySpan<float>.Empty;
        if (t <= Keys[0][0] || Keys.Count == 1) return Keys[0].AsSpan(1);
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (t > b[0]) continue;
            var a = Keys[i - 1];
            var span = b[0] - a[0];
            var u = span <= 0 ? 1 : (t - a[0]) / span;
            if (Ease == "step") u = 0;
            else if (Ease == "smooth") u = u * u * (3 - 2 * u);
            if (_sample.Length != a.Length - 1) _sample = new float[a.Length - 1];
            for (var k = 0; k < _sample.Length; k++) _sample[k] = a[k + 1] + (b[Math.Min(k + 1, b.Length - 1)] - a[k + 1]) * u;
            return _sample;
        }
        return Keys[^1].AsSpan(1);
    }
}
