using System.Globalization;
using System.Text;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Writes where the pictures are on screen, as the engine lays them out: one line per active image, "left top right
/// bottom taps path" in screenshot pixels (origin top-left), taps being 1 for an image that takes taps, for checking a
/// window's layout from outside.
/// </summary>
internal static class ScreenLayout
{
    public static void Write(Scene scene, string file)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"screen {scene.Screen.Width} {scene.Screen.Height}\n");
        foreach (var root in scene.Roots)
            foreach (var image in root.GetComponentsInChildren<Image>())
            {
                if (!image.IsActiveAndEnabled) continue;
                var c = image.RectTransform.GetWorldCorners();
                float x0 = MathF.Min(c[0].X, c[2].X), x1 = MathF.Max(c[0].X, c[2].X);
                float y0 = MathF.Min(c[0].Y, c[2].Y), y1 = MathF.Max(c[0].Y, c[2].Y);
                var h = scene.Screen.Height;
                text.Append(CultureInfo.InvariantCulture, $"{x0:0} {h - y1:0} {x1:0} {h - y0:0} {(image.RaycastTarget ? 1 : 0)} {image.SceneObject.Path}\n");
            }
        try
        {
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text.ToString());
            scene.Log.Info($"Layout {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            scene.Log.Error($"Layout {file} not written: {e.Message}");
        }
    }
}
