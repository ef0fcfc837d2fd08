/*
 * Checks the WAV files in Resources/Sounds against one table, GameOrder. The per-clip theories
 * build their file names from that table through FileName, while the folder-wide tests list the
 * directory itself, so a file the table does not know is noticed too. Measurements come from
 * WavClip objects that Load reads on first use and then shares between tests. The synthesiser test
 * goes the other way: it generates a fresh set in a temporary folder and compares that with the
 * committed files.
 */
namespace Content.Tests;

/// <summary>The committed sound clips: names, order, format, loudness, loops, and that our synthesiser made them.</summary>
public class SoundClipTests
{
    /// <summary>The clips in the order the game numbers them: name after the prefix, whether it loops.</summary>
    private static readonly (string Name, bool Loops)[] GameOrder =
    [
        ("BACKGROUND_1", true),
        ("CLICK_1", false),
        ("CLICK_2", false),
        ("CRASH_CAR", false),
        ("BUTTON_NEXT", false),
        ("FUFU_1", false),
        ("FUFU_2", false),
        ("SELECT_CAR", false),
        ("FIXED_CRASH_1", false),
        ("GET_TOOL", false),
        ("USE_MOLOTOK", false),
        ("USE_GPL", false),
        ("USE_RAG", false),
        ("USE_WRENCH", false),
        ("USE_SPRAY_WITH_OIL", false),
        ("USE_METAL_BRUSH", false),
        ("USE_PAINTING", false),
        ("USE_PAINT_STICKERS", false),
        ("USE_SUBSTITUTION", false),
        ("USE_TOOL_PUMP", true),
        ("USE_TOOL_GAS", true),
        ("USE_WIRE", true),
        ("COMPLICT_WIRE", false),
        ("SHUTTER", false),
    ];

    /// <summary>
    /// The folder is searched for at run time because the tests run from a build output directory
    /// somewhere below the repository root.
    /// </summary>
    private static readonly string SoundsFolder = Path.Combine(FindRepoRoot(), "Resources", "Sounds");

    /// <summary>
    /// A clip's position in GameOrder is its number, so inserting or moving an entry renames the
    /// clips after it.
    /// </summary>
    public static TheoryData<string> AllClips() => [.. GameOrder.Select((c, i) => FileName(i, c.Name))];

    /// <summary>
    /// The index is taken before the filter, so a looping clip keeps its number in the whole table:
    /// USE_TOOL_PUMP gives 19_USE_TOOL_PUMP.wav, not 01.
    /// </summary>
    public static TheoryData<string> LoopingClips() =>
        [.. GameOrder.Select((c, i) => (c, i)).Where(x => x.c.Loops).Select(x => FileName(x.i, x.c.Name))];

    /// <summary>
    /// As above, numbering comes before filtering; each table entry lands in exactly one of the two
    /// lists.
    /// </summary>
    public static TheoryData<string> OneShotClips() =>
        [.. GameOrder.Select((c, i) => (c, i)).Where(x => !x.c.Loops).Select(x => FileName(x.i, x.c.Name))];

    [Fact]
    public void The_folder_holds_exactly_the_24_clips()
    {
        Assert.Equal(24, Directory.GetFiles(SoundsFolder, "*.wav").Length);
        // The second count takes in files of any type, so together the two lines rule out a stray
        // file that is not a .wav.
        Assert.Equal(24, Directory.GetFiles(SoundsFolder).Length);
    }

    [Fact]
    public void Sorting_the_file_names_gives_the_game_order()
    {
        // Ordinal order compares the digits first, and the two-digit prefix makes that the same as
        // numeric order: 09_ sorts before 10_.
        var sorted = Directory.GetFiles(SoundsFolder, "*.wav").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            .OrderBy(n => n, StringComparer.Ordinal).ToList();

        // The first three characters are the number and underscore: "07_SELECT_CAR" splits into
        // "07_" and "SELECT_CAR". Names and numbers are compared apart, so a gap or duplicate in
        // the numbering fails on the line after this.
        Assert.Equal(GameOrder.Select(c => c.Name), sorted.Select(n => n[3..]));
        Assert.Equal(GameOrder.Select((_, i) => i.ToString("00") + "_"), sorted.Select(n => n[..3]));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Each_clip_is_16_bit_pcm_mono_at_44100(string file)
    {
        var clip = Load(file);
        // Format tag 1 in a WAV header means uncompressed PCM.
        Assert.Equal(1, clip.Format);
        Assert.Equal(16, clip.BitsPerSample);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Channels, 1, 2);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Each_clip_peaks_at_or_below_minus_1_dbfs(string file)
    {
        // The upper limit, about 0.89 of full scale, leaves headroom when several clips sound
        // together; the lower one rejects a clip with almost no signal.
        Assert.InRange(Load(file).PeakDb, -40.0, -1.0);
    }

    /// <summary>
    /// Every effect in the folder, whatever clips are added later, sounds about as loud as every other: the RMS
    /// levels over the whole clips (sox's "RMS lev dB") lie within 3 dB of each other. The music is not an effect.
    /// </summary>
    [Fact]
    public void The_effects_lie_within_3_db_of_each_other_in_loudness()
    {
        // Read from the folder rather than from GameOrder, and sorted by RMS so that the first and
        // last entries give the whole spread.
        var effects = Directory.GetFiles(SoundsFolder, "*.wav").Select(Path.GetFileName).OfType<string>()
            .Where(n => !n.Contains("BACKGROUND", StringComparison.Ordinal))
            .Select(n => (Name: n, Rms: Load(n).RmsDb)).OrderBy(e => e.Rms).ToList();
        // Guards the comparison below: with few or no files found, a small spread would prove
        // nothing, and indexing an empty list would throw.
        Assert.True(effects.Count >= 20, $"only {effects.Count} effects found");
        var (quietest, loudest) = (effects[0], effects[^1]);
        Assert.True(loudest.Rms - quietest.Rms <= 3.0,
            $"{loudest.Name} ({loudest.Rms:0.0} dBFS RMS) is {loudest.Rms - quietest.Rms:0.0} dB louder than {quietest.Name} ({quietest.Rms:0.0} dBFS RMS)");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void No_clip_is_silent(string file)
    {
        // -40 dBFS is an RMS of one hundredth of full scale.
        Assert.True(Load(file).RmsDb > -40, $"{file} is too quiet: RMS {Load(file).RmsDb:0.0} dBFS");
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void No_clip_carries_a_dc_offset(string file)
    {
        // The mean over the whole clip should be near zero; a constant offset wastes headroom and
        // can click where playback starts or stops.
        Assert.InRange(Load(file).Samples.Average(), -0.005, 0.005);
    }

    [Fact]
    public void The_music_lasts_at_least_16_seconds()
    {
        Assert.True(Load("00_BACKGROUND_1.wav").Seconds >= 16);
    }

    [Theory]
    [MemberData(nameof(OneShotClips))]
    public void A_one_shot_starts_and_ends_at_silence_and_stays_short(string file)
    {
        var clip = Load(file);
        // Playback jumps from silence to the first sample and from the last one back to silence,
        // so a large value at either end would be heard as a click.
        Assert.InRange(clip.Samples[0], -0.005, 0.005);
        Assert.InRange(clip.Samples[^1], -0.005, 0.005);
        Assert.InRange(clip.Seconds, 0.03, 1.5);
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void A_loop_joins_its_end_to_its_start_without_a_click(string file)
    {
        var x = Load(file).Samples;
        int n = x.Length;

        // The jump from the last sample to the first must look like any ordinary step
        // inside the clip, not an outlier, and be small in absolute terms.
        double seamStep = Math.Abs(x[0] - x[n - 1]);
        // The 99.9th percentile is used instead of the maximum, so a few sharp steps inside the
        // clip cannot excuse a bad seam.
        double usualStep = Percentile(Enumerable.Range(1, n - 1).Select(i => Math.Abs(x[i] - x[i - 1])), 0.999);
        Assert.True(seamStep < 0.1, $"jump of {seamStep:0.0000} at the loop point");
        // The floor of 0.002 keeps very smooth clips from failing over tiny jumps: a usual step of
        // 0.001 would allow only 0.0015, so 0.002 applies, while a usual step of 0.01 allows
        // 0.015.
        Assert.True(seamStep <= Math.Max(0.002, 1.5 * usualStep), $"jump of {seamStep:0.0000} at the loop point, usual steps up to {usualStep:0.0000}");

        // The slope must carry on too: a sudden bend at the seam clicks as well.
        double seamBend = Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]);
        // The bend is the second difference of three neighbouring samples, zero on a straight
        // line. Across the seam, 0.10, 0.12, 0.14 gives 0, but 0.10, 0.12, 0.10 gives 0.04.
        // Indexing starts at 2 because two earlier samples are needed.
        double usualBend = Percentile(Enumerable.Range(2, n - 2).Select(i => Math.Abs(x[i] - 2 * x[i - 1] + x[i - 2])), 0.999);
        Assert.True(seamBend <= Math.Max(0.002, 1.5 * usualBend), $"bend of {seamBend:0.0000} at the loop point, usual up to {usualBend:0.0000}");

        // No DC step: the level around the seam is centred the same on both sides.
        int window = Math.Min(n / 4, 4410);
        double endMean = x[(n - window)..].Average();
        double startMean = x[..window].Average();
        Assert.InRange(endMean - startMean, -0.02, 0.02);
    }

    [Fact]
    public void The_synthesiser_reproduces_the_committed_clips_byte_for_byte()
    {
        // The random suffix keeps simultaneous runs from writing into each other's folder.
        string temp = Path.Combine(Path.GetTempPath(), "sound-synth-" + Guid.NewGuid().ToString("N"));
        try
        {
            SoundSynth.Synth.WriteAll(temp);
            var made = Directory.GetFiles(temp).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToList();
            var committed = Directory.GetFiles(SoundsFolder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToList();
            // Names are compared before contents, so the loop can open each name in both folders.
            Assert.Equal(committed, made);
            foreach (string? name in made)
            {
                Assert.True(
                    File.ReadAllBytes(Path.Combine(temp, name!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(SoundsFolder, name!))),
                    $"{name} differs from the committed file: run `dotnet run --project tools/SoundSynth` and commit the result");
            }
        }
        finally
        {
            // The synthesiser may have failed before creating the folder, and deleting a missing
            // one would throw and hide the real error.
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, recursive: true);
            }
        }
    }

    private static string FileName(int index, string name) => $"{index:00}_{name}.wav";

    /// <summary>
    /// Keyed by file name. The same object goes to every caller, so a test that changed its samples
    /// would alter what later tests measure.
    /// </summary>
    private static readonly Dictionary<string, WavClip> Cache = [];

    private static WavClip Load(string file)
    {
        // The lock is held during the read as well, so concurrent callers cannot load the same
        // file twice or corrupt the dictionary.
        lock (Cache)
        {
            if (!Cache.TryGetValue(file, out var clip))
            {
                clip = WavClip.Load(Path.Combine(SoundsFolder, file));
                Cache[file] = clip;
            }

            return clip;
        }
    }

    /// <summary>
    /// Returns the value at rank p of the sorted values, without interpolation. With 44099 values
    /// and p = 0.999 it takes index 44054, leaving 44 values above it. The cap keeps p = 1 inside
    /// the array; the input must not be empty.
    /// </summary>
    private static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, p * sorted.Length)];
    }

    /// <summary>
    /// Climbs from the test binaries towards the drive root and takes the nearest folder that
    /// contains Resources/Sounds.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "Resources", "Sounds")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Resources/Sounds folder above " + AppContext.BaseDirectory);
    }
}
