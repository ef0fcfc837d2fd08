/*
 * Compares the synthesiser's maths functions with System.Math at sample points, and its
 * note-to-frequency conversion with known pitches.
 */
using SoundSynth.Dsp;

namespace Content.Tests;

/// <summary>The synthesiser's own sine, exp and log agree with the platform's to well below one 16-bit step.</summary>
public class SynthMathsTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    [InlineData(1.5707963)]
    [InlineData(-2.9)]
    [InlineData(3.14159)]
    [InlineData(100.25)]
    [InlineData(-4321.5)]
    public void Sine_matches(double x) => Assert.Equal(Math.Sin(x), Maths.Sin(x), 1e-10);

    /// <summary>
    /// The ratio is tested because exp(-30) is about 9e-14: an absolute tolerance of 1e-13 would
    /// accept even zero there.
    /// </summary>
    [Theory]
    [InlineData(-30.0)]
    [InlineData(-1.0)]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(7.25)]
    public void Exp_matches(double x) => Assert.Equal(1, Maths.Exp(x) / Math.Exp(x), 1e-13);

    [Theory]
    [InlineData(1e-6)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    [InlineData(1.4142)]
    [InlineData(44100.0)]
    public void Log_matches(double x) => Assert.Equal(Math.Log(x), Maths.Ln(x), 1e-12);

    [Fact]
    public void A_midi_note_has_its_concert_pitch()
    {
        // Note 69 is A at 440 Hz; note 60 lies nine semitones lower, 440 · 2^(-9/12).
        Assert.Equal(440, Maths.MidiToHz(69), 1e-9);
        Assert.Equal(261.6255653, Maths.MidiToHz(60), 1e-6);
    }
}
