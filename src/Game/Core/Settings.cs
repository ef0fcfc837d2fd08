using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The parents' settings: volumes, fullscreen, the exit door, the play-time limit, tap-to-use help and photos. They
/// come from the defaults, then a machine's file (a school's, which may lock any of them), then the user's file; a
/// change is saved at once to the user's file (a temporary file, then a rename), keeping any key the game does not
/// know. A damaged or wrongly typed file gives one log line naming the file and the place, the defaults stand for what
/// it lacks, and it is left as it is until a setting changes; then a copy of it is kept beside it as settings.json.bad.
/// </summary>
public sealed class Settings
{
    public const string MasterKey = "masterVolume", MusicKey = "musicVolume", EffectsKey = "effectsVolume", FullscreenKey = "fullscreen",
        ExitDoorKey = "exitDoor", PlayTimeKey = "playTimeMinutes", TapToUseKey = "tapToUse", PhotosKey = "photos", LockedKey = "locked";

    /// <summary>The play-time limits a parent can choose, in minutes; 0 is no limit.</summary>
    public static readonly IReadOnlyList<int> PlayTimeChoices = [0, 10, 20, 30, 45];

    private sealed record KnownSetting(string Key, object Default, string Wanted, Func<JsonElement, object?> Read, Func<object, JsonNode> Write);

    private static readonly IReadOnlyList<KnownSetting> Known =
    [
        Volume(MasterKey), Volume(MusicKey), Volume(EffectsKey),
        Flag(FullscreenKey, false),
        new(ExitDoorKey, ExitDoorMode.Hold, "\"hold\" or \"kiosk\"",
            e => e.ValueKind == JsonValueKind.String ? e.GetString() switch { "hold" => ExitDoorMode.Hold, "kiosk" => ExitDoorMode.Kiosk, _ => null } : null,
            v => JsonValue.Create((ExitDoorMode)v == ExitDoorMode.Kiosk ? "kiosk" : "hold")),
        new(PlayTimeKey, 0, "one of 0 (no limit), 10, 20, 30 or 45 minutes",
            e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var m) && PlayTimeChoices.Contains(m) ? m : null,
            v => JsonValue.Create((int)v)),
        Flag(TapToUseKey, false),
        Flag(PhotosKey, true),
    ];

    private static KnownSetting Volume(string key) => new(key, 1f, "a number from 0 to 1",
        e => e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && d is >= 0 and <= 1 ? (float)d : null,
        v => JsonValue.Create(Math.Round((float)v, 3)));

    private static KnownSetting Flag(string key, bool fallback) => new(key, fallback, "true or false",
        e => e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null },
        v => JsonValue.Create((bool)v));

    private readonly Dictionary<string, object> _values = Known.ToDictionary(s => s.Key, s => s.Default);
    private readonly HashSet<string> _locked = new();
    // The user's file as read, in its order: what the game does not know is written back unchanged.
    private readonly List<KeyValuePair<string, JsonNode?>> _userEntries = new();
    private bool _userFileDamaged;
    private Log? _log;
    // What is wrong with the file being read, by line: reported in one log line once the file is read.
    private readonly List<(int Line, string Column, string What)> _problems = new();

    /// <summary>The settings in use. Before the game has read its files, the defaults.</summary>
    public static Settings Current { get; private set; } = new();

    /// <summary>The exit door hidden for this run only (the --kiosk option), whatever the settings say.</summary>
    public static bool KioskForThisRun { get; set; }

    /// <summary>Raised after a setting has changed, with its key.</summary>
    public event Action<string>? Changed;

    /// <summary>Whether the files have been read (the defaults alone are not).</summary>
    public bool Loaded { get; private set; }

    public string? UserFile { get; private set; }
    public string? SystemFile { get; private set; }

    public float MasterVolume => (float)_values[MasterKey];
    public float MusicVolume => (float)_values[MusicKey];
    public float EffectsVolume => (float)_values[EffectsKey];
    public bool Fullscreen => (bool)_values[FullscreenKey];
    public ExitDoorMode ExitDoor => KioskForThisRun ? ExitDoorMode.Kiosk : (ExitDoorMode)_values[ExitDoorKey];
    public int PlayTimeMinutes => (int)_values[PlayTimeKey];
    public bool TapToUse => (bool)_values[TapToUseKey];

    /// <summary>Whether photos of finished cars are taken and shown.</summary>
    public bool Photos => (bool)_values[PhotosKey];

    /// <summary>Whether a machine's file fixes this setting, so that the panel cannot change it.</summary>
    public bool IsLocked(string key) => _locked.Contains(key);

    /// <summary>Reads the machine's file, then the user's, and makes the result <see cref="Current"/>.</summary>
    public static Settings Load(string? userFile, string? systemFile, Log? log)
    {
        var settings = new Settings { UserFile = userFile, SystemFile = systemFile, _log = log, Loaded = true };
        var system = new Dictionary<string, object>();
        if (systemFile != null && settings.ReadFile(systemFile, out _) is { } machine)
        {
            foreach (var (key, value, line) in machine)
            {
                if (key == LockedKey) settings.ReadLocks(value, line);
                else if (settings.Check(systemFile, key, value, line) is { } v) system[key] = v;
            }
        }
        if (systemFile != null) settings.Report(systemFile);
        foreach (var (key, v) in system) settings._values[key] = v;
        if (userFile != null && settings.ReadFile(userFile, out var damaged) is { } user)
        {
            settings._userFileDamaged = damaged;
            foreach (var (key, value, line) in user)
            {
                // The raw text is read as the file was (comments, trailing commas).
                settings._userEntries.Add(new(key, JsonNode.Parse(value.GetRawText(), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })));
                if (Known.All(s => s.Key != key)) continue;
                if (settings.Check(userFile, key, value, line) is not { } v) { settings._userFileDamaged = true; continue; }
                if (!settings.IsLocked(key)) settings._values[key] = v;
            }
        }
        if (userFile != null) settings.Report(userFile);
        Current = settings;
        return settings;
    }

    /// <summary>Goes back to the defaults, counted as read but with no files, so that a headless run neither reads
    /// nor writes any settings file unless it loads one itself.</summary>
    internal static void ResetToDefaults()
    {
        Current = new Settings { Loaded = true };
        KioskForThisRun = false;
    }

    /// <summary>Puts settings back in use after a reset (a headless run that loaded its own).</summary>
    internal static void Keep(Settings settings) => Current = settings;

    public void SetMusicVolume(float v, bool save = true) => Set(MusicKey, Math.Clamp(v, 0f, 1f), save);
    public void SetEffectsVolume(float v, bool save = true) => Set(EffectsKey, Math.Clamp(v, 0f, 1f), save);
    public void SetFullscreen(bool on) => Set(FullscreenKey, on, true);
    public void SetExitDoor(ExitDoorMode mode) => Set(ExitDoorKey, mode, true);
    public void SetTapToUse(bool on) => Set(TapToUseKey, on, true);
    public void SetPhotos(bool on) => Set(PhotosKey, on, true);

    public void SetPlayTimeMinutes(int minutes)
    {
        if (!PlayTimeChoices.Contains(minutes)) throw new ArgumentOutOfRangeException(nameof(minutes), minutes, "not one of the play-time choices");
        Set(PlayTimeKey, minutes, true);
    }

    /// <summary>Changes a setting unless it is locked; tells the listeners, and saves unless asked not to (a slider
    /// being dragged saves once it is let go).</summary>
    private void Set(string key, object value, bool save)
    {
        if (IsLocked(key)) return;
        var changed = !_values[key].Equals(value);
        _values[key] = value;
        if (changed) Changed?.Invoke(key);
        if (save && (changed || _unsaved)) Save();
        else if (changed) _unsaved = true;
    }

    private bool _unsaved;

    /// <summary>
    /// Writes the user's file: its unknown keys as they were, every setting as it is now. A damaged file is first
    /// copied to settings.json.bad. A file that cannot be written gives one log line; the game goes on.
    /// </summary>
    public void Save()
    {
        _unsaved = false;
        if (UserFile is not { } file) return;
        var json = new JsonObject();
        foreach (var (key, node) in _userEntries)
            if (Known.All(s => s.Key != key)) json[key] = node?.DeepClone();
        foreach (var known in Known)
        {
            // A locked setting is the machine's; the user's own value, if any, is left as it was.
            if (!IsLocked(known.Key)) json[known.Key] = known.Write(_values[known.Key]);
            else if (_userEntries.FirstOrDefault(e => e.Key == known.Key) is { Key: not null } mine) json[known.Key] = mine.Value?.DeepClone();
        }
        var temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            if (_userFileDamaged && File.Exists(file))
            {
                File.Copy(file, file + ".bad", overwrite: true);
                _log?.Warning($"{file}: the damaged settings file is kept as {file}.bad and written anew");
            }
            File.WriteAllText(temp, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(temp, file, overwrite: true);
            _userFileDamaged = false;
            _userEntries.Clear();
            foreach (var (key, node) in json) _userEntries.Add(new(key, node?.DeepClone()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log?.Warning($"{file}: the settings could not be saved ({e.Message}); they hold until the game ends");
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    private void Problem(int line, string what, string column = "") => _problems.Add((line, column, what));

    /// <summary>One log line for everything wrong with a file: its name, then each place and what is wrong there.</summary>
    private void Report(string file)
    {
        if (_problems.Count == 0) return;
        var parts = _problems.OrderBy(p => p.Line).Select(p => p.Line > 0 ? $"line {p.Line}{p.Column}: {p.What}" : p.What);
        _log?.Warning($"{file}{(_problems.Min(p => p.Line) > 0 ? ", " : ": ")}{string.Join("; ", parts)}");
        _problems.Clear();
    }

    private static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries));

    private object? Check(string file, string key, JsonElement value, int line)
    {
        if (Known.FirstOrDefault(s => s.Key == key) is not { } known)
        {
            if (file == SystemFile) Problem(line, $"\"{key}\" is not a setting of the game; it is left alone");
            return null;
        }
        if (known.Read(value) is { } v) return v;
        Problem(line, $"\"{key}\" should be {known.Wanted}, not {Shorten(value.GetRawText())}; the default is used");
        return null;
    }

    private void ReadLocks(JsonElement value, int line)
    {
        if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
        {
            Problem(line, $"\"{LockedKey}\" should be a list of setting names; nothing is locked");
            return;
        }
        foreach (var name in value.EnumerateArray().Select(e => e.GetString()!))
        {
            if (Known.Any(s => s.Key == name)) _locked.Add(name);
            else Problem(line, $"\"{name}\" in \"{LockedKey}\" is not a setting of the game");
        }
    }

    /// <summary>
    /// The top-level entries of a settings file with their line numbers; null when there is no file. A file that
    /// cannot be read or parsed gives one log line naming the place, and the entries before the fault are kept.
    /// </summary>
    private List<(string Key, JsonElement Value, int Line)>? ReadFile(string file, out bool damaged)
    {
        damaged = false;
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return null;
            // Only a regular file, and never one that would block the start (a pipe) or never end (a device).
            bytes = SafeFile.ReadAllBytes(file, SafeFile.MaxDocumentBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Problem(0, $"the settings cannot be read ({OneLine(e.Message)}); the defaults are used");
            damaged = true;
            return [];
        }
        var entries = new List<(string, JsonElement, int)>();
        if (FirstNotUtf8(bytes) is { } bad)
        {
            _log?.Warning($"{file}, line {LineOf(bytes, bad)}: the settings file is not UTF-8 text; the defaults are used");
            damaged = true;
            return entries;
        }
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                Problem(LineOf(bytes, reader.TokenStartIndex), "the settings should be one JSON object { ... }; the defaults are used");
                damaged = true;
                return entries;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                var line = LineOf(bytes, reader.TokenStartIndex);
                reader.Read();
                entries.Add((key, JsonElement.ParseValue(ref reader), line));
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                throw new JsonException("more after the settings object", null, null, null);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? (int)l + 1 : LineOf(bytes, reader.TokenStartIndex);
            var column = e.LineNumber != null ? $", column {(e.BytePositionInLine ?? 0) + 1}" : "";
            Problem(line, $"the settings file is damaged ({OneLine(FirstSentence(e.Message))}); the defaults stand for what it lacks", column);
            damaged = true;
        }
        return entries;
    }

    /// <summary>Where the first byte that is not UTF-8 is, or null when all of it is.</summary>
    private static int? FirstNotUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        var at = 0;
        while (at < span.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(span[at..], out _, out var used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return null;
    }

    private static int LineOf(byte[] bytes, long index)
    {
        var line = 1;
        for (var i = 0; i < index && i < bytes.Length; i++) if (bytes[i] == '\n') line++;
        return line;
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.');
    }

    private static string Shorten(string raw)
    {
        var one = new StringBuilder(raw.Length);
        foreach (var c in raw) one.Append(char.IsControl(c) ? ' ' : c);
        return one.Length > 40 ? one.ToString(0, 40) + "..." : one.ToString();
    }
}
