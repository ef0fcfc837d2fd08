namespace SoundSynth.Dsp;

/// <summary>
/// Sine, exponential and logarithm built from plain arithmetic.
/// </summary>
/// <remarks>
/// System.Math hands these to the platform's C library, whose last bit may differ between
/// operating systems and runtime versions. The committed clips must come out byte for byte
/// the same everywhere, so every transcendental the synthesiser uses lives here instead.
/// Only +, -, *, /, Sqrt, Floor, Round and ScaleB are used, which IEEE 754 pins down exactly.
/// </remarks>
public static class Maths
{
    public const double Pi = Math.PI;
    public const double TwoPi = 2 * Math.PI;
    private const double HalfPi = 0.5 * Math.PI;
    private const double Ln2 = 0.69314718055994530942;
    private const double Ln10 = 2.30258509299404568402;
    private const double Sqrt2 = 1.41421356237309504880;

    /// <summary>Sine of an angle in radians.</summary>
    public static double Sin(double x)
    {
        double r = x - Math.Round(x / TwoPi) * TwoPi; // now in [-pi, pi]
        if (r > HalfPi)
        {
            r = Pi - r;
        }
        else if (r < -HalfPi)
        {
            r = -Pi - r;
        }

        // Taylor series to r^17; on [-pi/2, pi/2] the error is below 1e-11.
        double r2 = r * r;
        double p = 1.0 / 355687428096000;
        p = p * r2 - 1.0 / 1307674368000;
        p = p * r2 + 1.0 / 6227020800;
        p = p * r2 - 1.0 / 39916800;
        p = p * r2 + 1.0 / 362880;
        p = p * r2 - 1.0 / 5040;
        p = p * r2 + 1.0 / 120;
        p = p * r2 - 1.0 / 6;
        p = p * r2 + 1;
        return r * p;
    }

    public static double Cos(double x) => Sin(x + HalfPi);

    public static double Tan(double x) => Sin(x) / Cos(x);

    /// <summary>Sine of a phase measured in whole turns (1.0 = one cycle).</summary>
    public static double SinTurns(double phase) => Sin(TwoPi * (phase - Math.Floor(phase)));

    public static double Exp(double x)
    {
        if (x < -745)
        {
            return 0;
        }

        if (x > 709)
        {
            return double.PositiveInfinity;
        }

        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2; // |r| <= ln2 / 2
        double term = 1;
        double sum = 1;
        for (int n = 1; n <= 16; n++)
        {
            term *= r / n;
            sum += term;
        }

        return Math.ScaleB(sum, (int)k);
    }

    public static double Ln(double x)
    {
        if (x <= 0)
        {
            return double.NegativeInfinity;
        }

        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e); // in [1, 2)
        if (m > Sqrt2)
        {
            m *= 0.5;
            e++;
        }

        // ln m = 2 atanh(s), s = (m - 1) / (m + 1), |s| < 0.172
        double s = (m - 1) / (m + 1);
        double s2 = s * s;
        double term = s;
        double sum = 0;
        for (int n = 1; n <= 25; n += 2)
        {
            sum += term / n;
            term *= s2;
        }

        return 2 * sum + e * Ln2;
    }

    public static double Pow(double b, double x) => Exp(x * Ln(b));

    public static double Tanh(double x)
    {
        if (x > 20)
        {
            return 1;
        }

        if (x < -20)
        {
            return -1;
        }

        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    public static double DbToGain(double db) => Exp(db * Ln10 / 20);

    public static double MidiToHz(double note) => 440 * Exp((note - 69) / 12 * Ln2);

    public static double Clamp01(double x) => x < 0 ? 0 : x > 1 ? 1 : x;

    public static double Lerp(double a, double b, double x) => a + (b - a) * x;
}
