using System.Numerics;
using TinyGarage.Engine;

namespace TinyGarage.Game.Tests.Frames;

/// <summary>
/// The colour a frame shows at a screen point, composed from the frame's draw list as the window would draw it: every
/// quad over the point in drawing order, its texture sampled at the point, tinted and blended over what lies below.
/// Masked quads (only the scan window has them) are left out.
/// </summary>
public static class ScreenSampler
{
    public static Color At(DrawList list, Vector2 p) => At(list, p, null);

    /// <summary>The colour at the point, leaving out the quads whose source object <paramref name="leaveOut"/> names
    /// (by its path), for example a layer coming in over the one looked at.</summary>
    public static Color At(DrawList list, Vector2 p, Func<string, bool>? leaveOut)
    {
        var c = list.ClearColor;
        var (r, g, b) = (c.R, c.G, c.B);
        foreach (var cmd in list.Commands)
        {
            if (cmd.Mask != null) continue;
            if (cmd.Clip is { } clip && (p.X < clip.X || p.Y < clip.Y || p.X > clip.X + clip.Width || p.Y > clip.Y + clip.Height)) continue;
            if (!Inside(cmd, p, out var u, out var v)) continue;
            if (leaveOut != null && cmd.Source is Component { SceneObject: var o } && leaveOut(o.Path)) continue;
            var src = cmd.Color;
            if (cmd.Texture is { } tex)
            {
                var tx = Math.Clamp((int)((cmd.Uv.X + u * cmd.Uv.Width) * tex.Width), 0, tex.Width - 1);
                var ty = Math.Clamp((int)((cmd.Uv.Y + v * cmd.Uv.Height) * tex.Height), 0, tex.Height - 1);
                var t = tex.GetPixel(tx, ty).ToColor();
                src = new Color(t.R * src.R, t.G * src.G, t.B * src.B, t.A * src.A);
            }
            r = src.R * src.A + r * (1 - src.A);
            g = src.G * src.A + g * (1 - src.A);
            b = src.B * src.A + b * (1 - src.A);
        }
        return new Color(r, g, b, 1);
    }

    /// <summary>The mean colour over a small square around the point (a grid of samples two pixels apart), which a
    /// shift of a pixel in drawing changes only a little.</summary>
    public static Color Around(DrawList list, Vector2 p, Func<string, bool>? leaveOut, int reach = 2)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var dy = -reach; dy <= reach; dy++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                var c = At(list, p + new Vector2(2 * dx, 2 * dy), leaveOut);
                r += c.R; g += c.G; b += c.B; n++;
            }
        return new Color(r / n, g / n, b / n, 1);
    }

    /// <summary>Where the point lies on the quad (a parallelogram): u across from the bottom-left, v up.</summary>
    private static bool Inside(in DrawCommand cmd, Vector2 p, out float u, out float v)
    {
        var e1 = cmd.BottomRight - cmd.BottomLeft;
        var e2 = cmd.TopLeft - cmd.BottomLeft;
        var d = p - cmd.BottomLeft;
        var det = e1.X * e2.Y - e1.Y * e2.X;
        u = v = 0;
        if (MathF.Abs(det) < 1e-6f) return false;
        u = (d.X * e2.Y - d.Y * e2.X) / det;
        v = (e1.X * d.Y - e1.Y * d.X) / det;
        return u is >= 0 and <= 1 && v is >= 0 and <= 1;
    }

    /// <summary>The largest difference of one channel between two colours, in 0..255.</summary>
    public static int Distance(Color a, Color b) =>
        (int)MathF.Round(255 * MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))));
}
