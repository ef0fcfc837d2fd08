using System.Numerics;
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Design;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Photos;

/// <summary>The photo of the finished car: what the child made, as it stands on the finish page, saved whole.</summary>
public class CarPhotoTests
{
    public static TheoryData<Enumerators.Level> Cars => new(Enumerators.All<Enumerators.Level>());

    /// <summary>Paints a stroke, rubs a sticker over the body, picks a disc and goes on to the finish.</summary>
    private static (DesignStage D, Color32[] Designed, Vector2 Stroke) Design(Enumerators.Level level, int width = 1280, int height = 720, bool photos = true)
    {
        var d = DesignStage.Enter(level, width, height);
        Settings.Current.SetPhotos(photos);
        var mid = d.MiddleOfBody();
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(5);
        d.Line(mid - new Vector2(60, 0), mid + new Vector2(60, 0));
        d.TapTool(Enumerators.ToolsThird.PAINT_STICKERS);
        d.TapSticker(3);
        int w = d.Picture.Width, h = d.Picture.Height;
        for (var y = 20; y < h - 20; y += 80) d.Line(new Vector2(10, y), new Vector2(w - 10, y), 30);
        d.TapTool(Enumerators.ToolsThird.SUBSTITUTION);
        d.TapDisc(4);
        var designed = d.Picture.GetPixels();
        d.G.TapGameNext();
        d.G.Wait(2.05);
        Assert.Equal(Enumerators.StateRepair.Finish, d.Car.StateRepair);
        // Game time stands still from here, so the car (its turning wheels) is drawn as it was photographed.
        d.G.Scene.Time.TimeScale = 0;
        return (d, designed, mid);
    }

    private static FinishPopup Popup => (FinishPopup)AppManager.UiManager.Get(Enumerators.Popup.FINISH_POPUP);

    private static CarPhoto WaitForPhoto(DesignStage d)
    {
        var popup = Popup;
        Assert.True(d.G.Host.RunUntil(() => popup.Photo != null, 2), "a photo was taken at the finish");
        var photo = popup.Photo!;
        Assert.True(photo.Wait(TimeSpan.FromSeconds(20)), "the photo was written");
        d.G.Host.Step(2);
        return photo;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_photo_shows_the_finished_car_as_drawn_with_its_paint_sticker_and_discs(Enumerators.Level level)
    {
        using var folder = new PhotoFolder();
        var (d, designed, stroke) = Design(level);
        var photo = WaitForPhoto(d);
        Assert.Null(photo.Error);
        var file = Assert.Single(folder.Files());
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d-\d\d-\d\d " + Enumerators.Name(level) + @"\.png$", file);
        var png = PngPicture.Read(Path.Combine(folder.Photos, file));

        // The photo frames the driving car as the frame draws it in the 1280x720 play area, with a margin of backdrop.
        var driving = d.Car.AnimationCarObject!;
        var car = CarPhoto.PlayAreaBounds(driving);
        Assert.InRange(png.Width, car.Width, car.Width + 2 * CarPhoto.Margin + 2);
        Assert.InRange(png.Height, car.Height, car.Height + 2 * CarPhoto.Margin + 2);
        var origin = new Vector2(MathF.Max(0, MathF.Floor(car.XMin - CarPhoto.Margin + 0.001f)), MathF.Max(0, MathF.Floor(car.YMin - CarPhoto.Margin + 0.001f)));
        Color32 At(Vector2 playArea) => png.Pixels[(int)(playArea.Y - origin.Y) * png.Width + (int)(playArea.X - origin.X)];

        // The frame's own draw commands say where each part of the car is on screen.
        var frame = d.G.Host.Draw();
        DrawCommand Drawn(string path) => frame.From(driving.Find(path)!).Single();
        var bodyQuad = Drawn("Background");
        var bodyTexture = bodyQuad.Texture!;
        Assert.Equal(designed, bodyTexture.GetPixels());
        var front = Drawn("Front");
        var frontPixels = front.Texture!.GetPixels();
        Assert.Equal(bodyTexture.Width, front.Texture.Width);
        var wheels = new[] { "TyreBack_1", "TyreBack_2", "trie_Front_1", "trie_Front_2" }.Select(w => Drawn(w).Bounds).ToList();

        // Where the body shows on its own (the front picture and the wheels leave it bare), the photo holds the
        // body's pixels as painted: the stroke's colour, the sticker, the body's own paint.
        int compared = 0, strokeSeen = 0;
        for (var y = 1; y < bodyTexture.Height - 1; y += 3)
        {
            for (var x = 1; x < bodyTexture.Width - 1; x += 3)
            {
                var texel = designed[y * bodyTexture.Width + x];
                var screen = OnQuad(bodyQuad, new Vector2((x + 0.5f) / bodyTexture.Width, (y + 0.5f) / bodyTexture.Height));
                if (!Opaque3x3(designed, bodyTexture.Width, x, y) || frontPixels[y * bodyTexture.Width + x].A != 0 || wheels.Any(r => r.Contains(screen))) continue;
                AssertClose(texel, At(PlayArea(d, screen)), $"body pixel ({x},{y})", 12);
                compared++;
                if (MathF.Abs(y - stroke.Y) < 2 && MathF.Abs(x - stroke.X) < 40) strokeSeen++;
            }
        }
        Assert.True(compared > 1000, $"{compared} body pixels compared");
        Assert.True(strokeSeen > 0, "the painted stroke is in the photo");

        // The chosen disc sits on both front wheels, turned as the wheel is.
        foreach (var wheel in new[] { "trie_Front_1/vehicle_disk_0", "trie_Front_2/vehicle_disk_0" })
        {
            var disc = Drawn(wheel);
            Assert.Equal("Sprites/Cars/Common/Disc_4", ((SpriteRenderer)disc.Source!).Sprite!.Name);
            var texture = disc.Texture!;
            var discPixels = texture.GetPixels();
            var seen = 0;
            for (var ty = 3; ty < texture.Height - 3; ty += 5)
            {
                for (var tx = 3; tx < texture.Width - 3; tx += 5)
                {
                    if (!Opaque3x3(discPixels, texture.Width, tx, ty)) continue;
                    var got = At(PlayArea(d, OnQuad(disc, new Vector2((tx + 0.5f) / texture.Width, (ty + 0.5f) / texture.Height))));
                    AssertWithinNeighbours(discPixels, texture.Width, tx, ty, 3, got, $"{wheel} at ({tx},{ty})");
                    seen++;
                }
            }
            Assert.True(seen >= 10, $"{seen} points of {wheel} compared");
        }

        // Outside the car lies the finish backdrop, fully opaque.
        Assert.Equal(255, png.Pixels[0].A);
    }

    [Fact]
    public void The_photo_has_the_play_area_size_in_a_window_of_another_size()
    {
        using var folder = new PhotoFolder();
        var (d, _, _) = Design(Enumerators.Level.CAR_2, 1920, 1080);
        var large = WaitForPhoto(d);
        var a = PngPicture.Read(large.File!);
        var car = CarPhoto.PlayAreaBounds(d.Car.AnimationCarObject!);
        Assert.InRange(a.Width, car.Width, car.Width + 2 * CarPhoto.Margin + 2);
        Assert.InRange(a.Height, car.Height, car.Height + 2 * CarPhoto.Margin + 2);
    }

    [Fact]
    public void The_flash_and_the_shutter_come_once_the_photo_is_saved_and_fade_in_half_a_second()
    {
        using var folder = new PhotoFolder();
        var (d, _, _) = Design(Enumerators.Level.CAR_5);
        var photo = WaitForPhoto(d);
        Assert.NotNull(photo.File);
        var popup = Popup;
        Assert.True(popup.Flash!.Color.A > 0.5f, "the screen flashes white");
        Assert.NotNull(d.G.LastSound(Enumerators.SoundCode.SHUTTER));
        Assert.False(popup.Flash.RaycastTarget);
        d.G.Host.Run(FinishPopup.FlashSeconds + 0.1);
        Assert.Equal(0, popup.Flash.Color.A);
        // No temporary file is left next to the photo.
        Assert.Single(folder.Files());
    }

    [Fact]
    public void With_photos_turned_off_by_the_parents_no_photo_no_flash_and_no_frame_in_the_garage()
    {
        using var folder = new PhotoFolder();
        var (d, _, _) = Design(Enumerators.Level.CAR_1, photos: false);
        try
        {
            d.G.Host.Run(1);
            Assert.Null(Popup.Photo);
            Assert.Equal(0, Popup.Flash!.Color.A);
            Assert.Empty(folder.Files());
            Assert.False(d.G.Carousel.GalleryFrameShown);
            // Turned on again in the parents' panel: the frame is back on the garage wall.
            Settings.Current.SetPhotos(true);
            Assert.True(d.G.Carousel.GalleryFrameShown);
        }
        finally
        {
            Settings.Current.SetPhotos(true);
        }
    }

    public static TheoryData<string> Unwritable => new() { "a file where the folder should be", "a file where the pictures folder should be", "a read-only folder" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_folder_that_cannot_be_written_gives_one_line_no_flash_and_the_finish_goes_on(string how)
    {
        using var folder = new PhotoFolder();
        switch (how)
        {
            case "a file where the folder should be":
                Directory.CreateDirectory(folder.Pictures);
                File.WriteAllBytes(folder.Photos, [1, 2, 3]);
                break;
            case "a file where the pictures folder should be":
                Directory.CreateDirectory(folder.Root);
                File.WriteAllBytes(folder.Pictures, [1, 2, 3]);
                break;
            default:
                if (OperatingSystem.IsWindows() || !ReadOnlyHolds(folder.Root)) return; // the super-user writes anyway
                Directory.CreateDirectory(folder.Photos);
                File.SetUnixFileMode(folder.Photos, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }
        var (d, _, _) = Design(Enumerators.Level.CAR_4);
        var photo = WaitForPhoto(d);
        Assert.Null(photo.File);
        Assert.NotNull(photo.Error);
        var lines = d.G.Scene.Log.Lines.Where(l => l.Text.StartsWith("No photo", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains(folder.Photos, lines[0].Text);
        Assert.Equal(0, Popup.Flash!.Color.A);
        Assert.Null(d.G.LastSound(Enumerators.SoundCode.SHUTTER));
        // The finish goes on: Back drives the car off and the garage comes back.
        d.G.Scene.Time.TimeScale = 1;
        d.G.WaitOutTapGuard();
        d.G.Host.Tap("CanvasPopup/FinishPopup/Button_Back/Button_Back");
        d.G.Wait(2.6);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, d.G.State);
        Assert.Equal([1, 2, 3], File.Exists(folder.Photos) ? File.ReadAllBytes(folder.Photos) : File.Exists(folder.Pictures) ? File.ReadAllBytes(folder.Pictures) : [1, 2, 3]);
    }

    /// <summary>Whether a read-only folder keeps this user out (not so for the super-user).</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool ReadOnlyHolds(string root)
    {
        var dir = Path.Combine(root, "probe");
        Directory.CreateDirectory(dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "x"), [1]);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>The screen point at a fraction of a drawn quad (0..1 across and up its texture).</summary>
    private static Vector2 OnQuad(DrawCommand c, Vector2 f) => c.BottomLeft + f.X * (c.BottomRight - c.BottomLeft) + f.Y * (c.TopLeft - c.BottomLeft);

    /// <summary>A screen point in play-area units, origin bottom-left.</summary>
    private static Vector2 PlayArea(DesignStage d, Vector2 screen)
    {
        var s = d.G.Scene.Screen;
        return (screen - new Vector2(s.Width / 2f, s.Height / 2f)) / s.CanvasScale + Screen.ReferenceSize / 2;
    }

    /// <summary>A photo pixel over a texel lies within the colours of the texels around it (the photo pixel's centre
    /// falls somewhere among them, and sampling between pixels mixes only those).</summary>
    private static void AssertWithinNeighbours(Color32[] p, int w, int x, int y, int r, Color32 got, string where)
    {
        int[] lo = [255, 255, 255], hi = [0, 0, 0];
        for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
            {
                var o = p[(y + dy) * w + x + dx];
                int[] c = [o.R * o.A / 255, o.G * o.A / 255, o.B * o.A / 255];
                for (var i = 0; i < 3; i++) { lo[i] = Math.Min(lo[i], c[i]); hi[i] = Math.Max(hi[i], c[i]); }
            }
        int[] g = [got.R, got.G, got.B];
        for (var i = 0; i < 3; i++)
            Assert.True(g[i] >= lo[i] - 3 && g[i] <= hi[i] + 3, $"{where}: the photo has {got}, the texels around it lie in {lo[0]}-{hi[0]}, {lo[1]}-{hi[1]}, {lo[2]}-{hi[2]}");
    }

    /// <summary>Whether a texel and its eight neighbours are opaque (so sampling between pixels gives its own colour).</summary>
    private static bool Opaque3x3(Color32[] p, int w, int x, int y)
    {
        var h = p.Length / w;
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx, yy = y + dy;
                if (xx < 0 || yy < 0 || xx >= w || yy >= h || p[yy * w + xx].A != 255) return false;
            }
        return true;
    }

    private static void AssertClose(Color32 expected, Color32 actual, string where, int tolerance = 3)
    {
        var d = Math.Max(Math.Max(Math.Abs(expected.R - actual.R), Math.Abs(expected.G - actual.G)), Math.Max(Math.Abs(expected.B - actual.B), Math.Abs(expected.A - actual.A)));
        Assert.True(d <= tolerance, $"{where}: the photo has {actual}, the car {expected}");
    }
}
