using SoundSynth.Clips;
using SoundSynth.Dsp;

namespace SoundSynth;

/// <summary>One game sound: its file name (without .wav), whether the game loops it, and how to make it.</summary>
public sealed record ClipDef(string Name, bool Loops, Func<Sound> Render);

/// <summary>The game's sound clips, in the order the game numbers them.</summary>
public static class Synth
{
    /// <summary>Every clip's loudest sample sits here, safely under -1 dBFS once rounded to 16 bits.</summary>
    public const double PeakDb = -1.5;

    /// <summary>
    /// The loudness every effect is brought to: its RMS level over the whole clip, in dB below full scale. The music
    /// keeps its own level (the game plays it quietly under the effects).
    /// </summary>
    public const double EffectRmsDb = -19.0;

    /// <summary>Fade at the edges of one-shots: short enough not to soften the attack, long enough to stop a click.</summary>
    public const double EdgeFadeSeconds = 0.003;

    public static IReadOnlyList<ClipDef> Clips { get; } =
    [
        new("00_BACKGROUND_1", true, Music.Background),
        new("01_CLICK_1", false, UiSounds.ButtonClick),
        new("02_CLICK_2", false, UiSounds.ChoiceClick),
        new("03_CRASH_CAR", false, CarSounds.Crash),
        new("04_BUTTON_NEXT", false, UiSounds.NextChime),
        new("05_FUFU_1", false, CarSounds.HornBeepBeep),
        new("06_FUFU_2", false, CarSounds.HornHonk),
        new("07_SELECT_CAR", false, UiSounds.SelectCarFanfare),
        new("08_FIXED_CRASH_1", false, UiSounds.FixedSparkle),
        new("09_GET_TOOL", false, UiSounds.GetToolBlip),
        new("10_USE_MOLOTOK", false, ToolSounds.Hammer),
        new("11_USE_GPL", false, ToolSounds.GreaseSquirt),
        new("12_USE_RAG", false, ToolSounds.RagSwish),
        new("13_USE_WRENCH", false, ToolSounds.WrenchRatchet),
        new("14_USE_SPRAY_WITH_OIL", false, ToolSounds.SprayHiss),
        new("15_USE_METAL_BRUSH", false, ToolSounds.BrushScrub),
        new("16_USE_PAINTING", false, ToolSounds.PaintSwoosh),
        new("17_USE_PAINT_STICKERS", false, ToolSounds.StickerPop),
        new("18_USE_SUBSTITUTION", false, ToolSounds.DiscSwap),
        new("19_USE_TOOL_PUMP", true, LoopSounds.TyrePump),
        new("20_USE_TOOL_GAS", true, LoopSounds.FuelGlug),
        new("21_USE_WIRE", true, LoopSounds.WireBuzz),
        new("22_COMPLICT_WIRE", false, ToolSounds.WireSnap),
        new("23_SHUTTER", false, UiSounds.CameraShutter),
    ];

    /// <summary>Whether a clip is the music rather than an effect.</summary>
    public static bool IsMusic(string name) => name.Contains("BACKGROUND", StringComparison.Ordinal);

    /// <summary>
    /// Renders one clip, finished: edges faded (one-shots only), then the music normalised to its peak and every effect
    /// brought to the same loudness, its rare peaks above the ceiling held down by a smooth limiter.
    /// </summary>
    public static Sound Render(ClipDef clip)
    {
        var sound = clip.Render().RemoveDc();
        if (!clip.Loops)
        {
            sound.FadeEdges(EdgeFadeSeconds, EdgeFadeSeconds);
        }

        sound.Normalize(PeakDb);
        if (IsMusic(clip.Name))
        {
            return sound;
        }

        // Limiting lowers the level a little, so level and limit again until it settles.
        double target = Maths.DbToGain(EffectRmsDb);
        double ceiling = Maths.DbToGain(PeakDb);
        for (int pass = 0; pass < 6; pass++)
        {
            double rms = sound.Rms();
            if (rms <= 0)
            {
                break;
            }

            sound.Scale(target / rms).Limit(ceiling, clip.Loops);
        }

        return sound;
    }

    /// <summary>Writes every clip as a WAV file into the folder, creating it if needed.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var clip in Clips)
        {
            File.WriteAllBytes(Path.Combine(folder, clip.Name + ".wav"), Wav.Encode(Render(clip)));
        }
    }
}
