using SkiaSharp;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>
/// The photo of a finished car and the wall of photos, in a real window with real pointer input: CAR_3 is painted and
/// taken to the finish, its photo appears in the pictures folder with a flash; Back leads to the garage, whose picture
/// frame opens the wall; a tap on the photo shows it large; Back goes to the wall and Back again to the garage.
/// Screen points are in the 1280x720 window.
/// </summary>
public class PhotoWindowTests
{
    private static readonly SKRectI Top = new(0, 0, 1280, 300);

    [WindowFact("xdotool", "import")]
    public void A_level_played_to_the_finish_leaves_its_photo_which_the_garage_wall_shows_small_and_large()
    {
        // A folder of the test's own (kept, to be looked at), never shared with a run beside it.
        var folder = GameWindow.TempFile("photo");
        var pictures = Path.Combine(folder, "pictures");
        var photos = Path.Combine(pictures, "Tiny Garage");
        var w = new DesignWindow("CAR_3", Path.Combine(folder, "shots"), new Dictionary<string, string>
            {
                ["XDG_PICTURES_DIR"] = pictures,
                ["XDG_CACHE_HOME"] = Path.Combine(folder, "cache"),
                ["XDG_DATA_HOME"] = Path.Combine(folder, "data"),
            })
            .Wait(14)
            .Tap(420, 635).Wait(1.2)
            .Tap(640, 95).Wait(0.5)            // the deep red pot
            .Rub(430, 430, 830, 440, 24).Wait(0.6)
            .Tap(1185, 85).Wait(1.5)           // Next: 2 s later the finish
            // The flash starts in the frame after the file is there and lasts 0.8 s.
            .ShotWhenFile(photos, "*.png", "flash.png", 10, 0.05)
            .Wait(1.5).Shot("finish.png")
            .Tap(85, 80).Wait(3.5).Shot("garage.png")
            .Tap(250, 78).Wait(2).Shot("wall.png")
            .Tap(195, 285).Wait(2).Shot("large.png")
            .Tap(85, 80).Wait(1).Shot("wall-again.png")
            .Tap(85, 80).Wait(1).Shot("garage-again.png");
        var output = w.Run();
        foreach (var shot in new[] { "flash.png", "finish.png", "garage.png", "wall.png", "large.png", "wall-again.png", "garage-again.png" })
            Assert.True(File.Exists(w.Png(shot)), $"no {shot}:\n{output}");

        // The photo is there, whole, named by date, time and car; nothing else was left in the folder.
        var files = Directory.GetFiles(photos);
        var file = Assert.Single(files);
        Assert.Matches(@"\d{4}-\d\d-\d\d \d\d-\d\d-\d\d CAR_3\.png$", file);
        using var photo = SKBitmap.Decode(file);
        Assert.NotNull(photo);

        // The flash: the screen is far brighter just after the photo is saved than a moment later. On a machine so
        // busy that taking the screenshot outlasts the flash, the screenshot cannot show it; the headless tests check
        // the flash frame by frame.
        var grab = w.GrabSeconds("flash.png");
        var flash = Brightness(w.Png("flash.png"), Top);
        var after = Brightness(w.Png("finish.png"), Top);
        if (grab < 0.5) Assert.True(flash > after + 20, $"flash {flash:0} against {after:0} after it (screenshot taken within {grab:0.00} s)");
        else Console.WriteLine($"the screenshot took {grab:0.00} s, longer than the flash: flash {flash:0} against {after:0} after it");

        // The photo shows the painted car as the window drew it (the wheels have turned since, and confetti falls).
        var (dx, dy, diff) = BestMatch(photo, w.Png("finish.png"));
        Assert.True(diff < 12, $"the photo differs from the screen by {diff:0.0} at its best place ({dx},{dy})");
        var red = photo.GetPixel(630 - dx, 435 - dy);
        Assert.True(red.Red > 150 && red.Green < 90, $"the photo has the red stroke, found {red}");

        // The wall: a different screen from the garage, with the photo's thumbnail in its first frame.
        Assert.True(GameWindow.Difference(w.Png("garage.png"), w.Png("wall.png"), new SKRectI(0, 150, 1280, 650)) > 25, "the wall covers the garage");
        var thumb = Sample(w.Png("wall.png"), new SKRectI(80, 215, 310, 355));
        Assert.True(thumb.Spread > 40, $"the first frame holds a picture, not a plain colour (spread {thumb.Spread:0})");

        // Large: the photo fills the big frame, shaped as it is (1000x500 box in the middle, 20 units below centre).
        var k = Math.Min(1000.0 / photo.Width, 500.0 / photo.Height);
        double sum = 0;
        var n = 0;
        using (var large = SKBitmap.Decode(w.Png("large.png")))
        {
            for (var v = 0.1; v < 0.9; v += 0.05)
                for (var u = 0.1; u < 0.9; u += 0.05)
                {
                    var p = photo.GetPixel((int)(u * photo.Width), (int)(v * photo.Height));
                    var q = large.GetPixel((int)(640 + (u - 0.5) * photo.Width * k), (int)(380 + (v - 0.5) * photo.Height * k));
                    sum += (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
                    n++;
                }
        }
        Assert.True(sum / n < 14, $"the large photo differs from the file by {sum / n:0.0}");

        // Back: the wall again, then the garage.
        Assert.True(GameWindow.Difference(w.Png("large.png"), w.Png("wall-again.png"), new SKRectI(300, 200, 980, 560)) > 20, "Back closed the large photo");
        Assert.True(GameWindow.Difference(w.Png("wall.png"), w.Png("wall-again.png"), new SKRectI(0, 150, 1280, 650)) < 8, "the wall is as it was");
        Assert.True(GameWindow.Difference(w.Png("garage.png"), w.Png("garage-again.png"), new SKRectI(0, 0, 1280, 150)) < 12, "the garage is back");
    }

    private static double Brightness(string png, SKRectI area) => Sample(png, area).Mean;

    /// <summary>The mean brightness of a screen area and the spread of its brightness (its standard deviation).</summary>
    private static (double Mean, double Spread) Sample(string png, SKRectI area)
    {
        using var b = SKBitmap.Decode(png);
        var values = new List<double>();
        for (var y = area.Top; y < area.Bottom; y += 5)
            for (var x = area.Left; x < area.Right; x += 5)
            {
                var c = b.GetPixel(x, y);
                values.Add((c.Red + c.Green + c.Blue) / 3.0);
            }
        var mean = values.Average();
        return (mean, Math.Sqrt(values.Average(v => (v - mean) * (v - mean))));
    }

    /// <summary>Where on the screen the photo lies best (top-left corner), and the median difference there.</summary>
    private static (int X, int Y, double Median) BestMatch(SKBitmap photo, string screenPng)
    {
        using var screen = SKBitmap.Decode(screenPng);
        var best = (X: 0, Y: 0, Median: double.MaxValue);
        var x0 = (screen.Width - photo.Width) / 2;
        for (var dy = 0; dy + photo.Height <= screen.Height; dy += 1)
        {
            for (var dx = x0 - 4; dx <= x0 + 4; dx++)
            {
                var d = new List<double>();
                for (var y = 4; y < photo.Height - 4; y += 23)
                    for (var x = 4; x < photo.Width - 4; x += 23)
                    {
                        var p = photo.GetPixel(x, y);
                        var q = screen.GetPixel(x + dx, y + dy);
                        d.Add((Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0);
                    }
                d.Sort();
                var median = d[d.Count / 2];
                if (median < best.Median) best = (dx, dy, median);
            }
        }
        return best;
    }
}
