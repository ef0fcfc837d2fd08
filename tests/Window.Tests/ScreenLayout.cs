using System.Globalization;

namespace TinyGarage.Window.Tests;

/// <summary>A layout file written by the game's replay ("layout" line): the screen rectangles of the pictures shown.</summary>
public sealed record ScreenLayout(int Width, int Height, IReadOnlyList<(string Path, int Left, int Top, int Right, int Bottom)> Items)
{
    public static ScreenLayout Read(string file)
    {
        var lines = File.ReadAllLines(file);
        var head = lines[0].Split(' ');
        var items = new List<(string, int, int, int, int)>();
        foreach (var line in lines.Skip(1))
        {
            var p = line.Split(' ', 6);
            items.Add((p[5], Int(p[0]), Int(p[1]), Int(p[2]), Int(p[3])));
        }
        return new ScreenLayout(Int(head[1]), Int(head[2]), items);
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public bool Has(string pathPart) => Items.Any(i => i.Path.Contains(pathPart, StringComparison.Ordinal));

    /// <summary>Whether the rectangle lies wholly on the screen.</summary>
    public bool OnScreen((string Path, int Left, int Top, int Right, int Bottom) item) =>
        item.Left >= 0 && item.Top >= 0 && item.Right <= Width && item.Bottom <= Height && item.Right > item.Left && item.Bottom > item.Top;
}
