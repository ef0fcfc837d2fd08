using SharpFuzz;
using TinyGarage.Engine;
using TinyGarage.Engine.Raylib;

namespace TinyGarage.Fuzz;

/// <summary>
/// Feeds the fuzzer's inputs to one content reader: <c>json</c> (templates), <c>svg</c> (picture checks and drawing,
/// with their limits), <c>wav</c> (sound clips), <c>replay</c> (input scripts) or <c>settings</c> (the parents'
/// settings file, which reports its problems in the log and never throws). A reader may refuse an input only
/// with the error it documents (a <see cref="ResourceException"/>, or a replay error message); any other exception, a
/// crash or a hang is a finding. With a file name after the target the program reads that one input and exits, to
/// look at a finding again.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || Target(args[0]) is not { } run)
        {
            Console.Error.WriteLine("usage: TinyGarage.Fuzz json|svg|wav|replay|settings [INPUT]");
            return 2;
        }
        if (args.Length > 1)
        {
            run(File.ReadAllBytes(args[1]));
            Console.WriteLine("ok");
            return 0;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            run(copy.ToArray());
        });
        return 0;
    }

    private static Action<byte[]>? Target(string name) => name switch
    {
        "json" => Json,
        "svg" => Svg,
        "wav" => Wav,
        "replay" => Replay,
        "settings" => SettingsFile,
        _ => null,
    };

    private static void Json(byte[] bytes)
    {
        try
        {
            var doc = JNode.Parse(bytes, "fuzz.json");
            // A template's "base" and "patch" are worked out as the store does, with one base template on hand.
            var basis = JNode.Parse("""{"name":"Base","children":[{"name":"A","components":[{"type":"Image"}]}]}"""u8.ToArray(), "base.json");
            TemplateMerge.Resolve(doc, (path, at) => path == "Base" ? basis : throw at.Error($"base template \"{path}\" does not exist"));
        }
        catch (ResourceException) { }
    }

    private static void Svg(byte[] bytes)
    {
        try
        {
            SvgRasterizer.ReadSize(bytes, "fuzz.svg");
            SvgRasterizer.Rasterize(bytes, "fuzz.svg", 1, new System.Numerics.Vector2(24, 24));
        }
        catch (ResourceException) { }
    }

    private static void Wav(byte[] bytes)
    {
        try { WavReader.Read("fuzz", bytes, "fuzz.wav"); }
        catch (ResourceException) { }
    }

    private static readonly string SettingsPath = Path.Combine(Path.GetTempPath(), $"tinygarage-fuzz-settings-{Environment.ProcessId}.json");

    // The settings are read from a file, as the game reads them: the user's, over a machine's that is the same input.
    private static void SettingsFile(byte[] bytes)
    {
        File.WriteAllBytes(SettingsPath, bytes);
        var log = new Log();
        var settings = VantorProject.Settings.Load(SettingsPath, SettingsPath, log);
        _ = (settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
    }

    private static void Replay(byte[] bytes)
    {
        InputReplay.Read("fuzz.txt", bytes, out _);
    }
}
