using System.Diagnostics;

namespace TinyGarage.Engine.Raylib;

/// <summary>Where the time of a frame went, for the frames report: drawing the list (the GL's work, under software GL the
/// rasteriser's, waited for on this thread) apart from the pictures made (read, premultiplied and uploaded), which are
/// the game's own work like its update. Counted on the main thread only; the host clears it at each frame's start.</summary>
internal static class FrameProbe
{
    public static long DrawTicks, PictureTicks, Pictures, PicturePixels;

    public static void Reset() => (DrawTicks, PictureTicks, Pictures, PicturePixels) = (0, 0, 0, 0);

    public static void Made(Texture2D t)
    {
        Pictures++;
        PicturePixels += (long)t.Width * t.Height;
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
