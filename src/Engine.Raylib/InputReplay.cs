using System.Globalization;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Scripted pointer input for looking at any screen under Xvfb. A text file, one action per line:
/// <c>&lt;seconds&gt; down|move|up &lt;x&gt; &lt;y&gt;</c>, <c>&lt;seconds&gt; shot FILE.png</c>,
/// <c>&lt;seconds&gt; layout FILE.txt</c> (the screen rectangles of the pictures shown) or <c>&lt;seconds&gt; quit</c>;
/// blank lines and lines starting with '#' are skipped. Points are read as a person reads a 1280x720 screenshot
/// (origin top-left) and mapped into the window as the canvases fit the play area: centred, at the canvas scale.
/// </summary>
public sealed class InputReplay
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly List<ReplayStep> _steps;
    private int _next;

    private InputReplay(string file, List<ReplayStep> steps)
    {
        File = file;
        // Actions run in time order; lines with the same time keep the order they were written in.
        _steps = steps.OrderBy(s => s.Time).ToList();
        HasPointerSteps = _steps.Any(s => s.Kind is ReplayKind.Down or ReplayKind.Move or ReplayKind.Up);
    }

    public string File { get; }
    public IReadOnlyList<ReplayStep> Steps => _steps;

    /// <summary>Whether the script moves the pointer; one of only screenshots and quit leaves the pointer to the mouse.</summary>
    public bool HasPointerSteps { get; }

    /// <summary>True when every step has been handed out.</summary>
    public bool Finished => _next >= _steps.Count;

    /// <summary>Reads a script (a regular file of at most <see cref="SafeFile.MaxDocumentBytes"/>; a pipe or a device is
    /// refused, never waited on); on a mistake returns null and a message naming the file and the line.</summary>
    public static InputReplay? Load(string file, out string? error)
    {
        byte[] bytes;
        try { bytes = SafeFile.ReadAllBytes(file, SafeFile.MaxDocumentBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{file}: cannot read the replay script: {e.Message}";
            return null;
        }
        return Read(file, bytes, out error);
    }

    /// <summary>Reads a script from the bytes of its file (UTF-8); <paramref name="file"/> names it in messages.</summary>
    public static InputReplay? Read(string file, byte[] bytes, out string? error) =>
        Parse(file, SafeFile.DecodeUtf8(bytes).Split('\n'), out error);

    /// <summary>Reads a script from its lines; <paramref name="file"/> names it in messages.</summary>
    public static InputReplay? Parse(string file, IReadOnlyList<string> lines, out string? error)
    {
        error = null;
        var steps = new List<ReplayStep>();
        for (var i = 0; i < lines.Count; i++)
        {
            var lineNo = i + 1;
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{file}, line {lineNo}: ";
            if (!HostOptions.TryParseSeconds(parts[0], out var time))
            {
                error = Where() + $"\"{parts[0]}\" is not a time in seconds (0 or more)";
                return null;
            }
            var verb = parts.Length > 1 ? parts[1].ToLowerInvariant() : "";
            switch (verb)
            {
                case "down" or "move" or "up":
                    if (parts.Length != 4 || !TryCoord(parts[2], out var x) || !TryCoord(parts[3], out var y))
                    {
                        error = Where() + $"expected \"<seconds> {verb} <x> <y>\"";
                        return null;
                    }
                    var kind = verb == "down" ? ReplayKind.Down : verb == "move" ? ReplayKind.Move : ReplayKind.Up;
                    steps.Add(new ReplayStep(time, kind, new Vector2(x, y), null, lineNo));
                    break;
                case "shot":
                    if (parts.Length != 3 || !parts[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = Where() + "expected \"<seconds> shot FILE.png\"";
                        return null;
                    }
                    steps.Add(new ReplayStep(time, ReplayKind.Shot, default, parts[2], lineNo));
                    break;
                case "layout":
                    if (parts.Length != 3)
                    {
                        error = Where() + "expected \"<seconds> layout FILE.txt\"";
                        return null;
                    }
                    steps.Add(new ReplayStep(time, ReplayKind.Layout, default, parts[2], lineNo));
                    break;
                case "quit":
                    if (parts.Length != 2)
                    {
                        error = Where() + "expected \"<seconds> quit\"";
                        return null;
                    }
                    steps.Add(new ReplayStep(time, ReplayKind.Quit, default, null, lineNo));
                    break;
                default:
                    error = Where() + $"unknown action \"{(parts.Length > 1 ? parts[1] : "")}\" (down, move, up, shot, layout or quit)";
                    return null;
            }
        }
        return new InputReplay(file, steps);
    }

    private static bool TryCoord(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Hands out, in order, the steps whose time has come.</summary>
    public IEnumerable<ReplayStep> TakeDue(double now)
    {
        while (_next < _steps.Count && _steps[_next].Time <= now) yield return _steps[_next++];
    }

    /// <summary>A point of the 1280x720 picture (origin top-left) to screen pixels (origin bottom-left), through the
    /// play area as the canvases fit it into the window: centred, at the screen's canvas scale.</summary>
    public static Vector2 ToScreen(Vector2 reference, int screenWidth, int screenHeight)
    {
        var k = Screen.FitScale(screenWidth, screenHeight);
        return new Vector2(screenWidth / 2f + (reference.X - ReferenceWidth / 2f) * k, screenHeight / 2f - (reference.Y - ReferenceHeight / 2f) * k);
    }
}
