/*
 * Checks the garage's photo wall against real files in a folder: their order, the limit on how
 * many are shown, damaged files, the large view and swiping. Each test makes a PhotoFolder, puts
 * files with chosen times in it, and only then starts a garage and opens the wall with a tap. Open
 * waits until the wall has finished loading, so names and thumbnails can be read right after it.
 * Close waits around its tap, so the tap guard neither swallows it nor the tap that follows.
 */
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Photos;

/// <summary>The wall of photos in the garage: what is in the folder, newest first, read afresh at every opening.</summary>
public class GalleryTests
{
    /// <summary>
    /// A fixed base time: tests give files their age as an offset from it, so the order never
    /// depends on when the tests run.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 20, 10, 0, 0, DateTimeKind.Utc);

    private static GalleryPopup Wall => (GalleryPopup)AppManager.UiManager.Get(Enumerators.Popup.GALLERY);

    /// <summary>
    /// The gallery button is on the choose-car page, so Play is tapped before a test can reach it.
    /// </summary>
    private static Garage InGarage()
    {
        var g = new Garage();
        g.TapPlay();
        return g;
    }

    private static GalleryPopup Open(Garage g)
    {
        g.Host.Tap("Canvas/ChooseCarPage/Button_Gallery");
        var wall = Wall;
        // The wall fills while frames run, so the test steps the game until IsLoaded, for 20
        // seconds at most.
        Assert.True(g.Host.RunUntil(() => wall.IsLoaded, 20), "the wall was filled");
        g.Host.Step();
        return wall;
    }

    private static void Close(Garage g)
    {
        g.WaitOutTapGuard();
        g.Host.Tap("CanvasPopup/Gallery_Popup/Button_Back");
        g.WaitOutTapGuard();
    }

    private static string[] Names(GalleryPopup wall) => wall.Photos.Select(p => p.Name).ToArray();

    [Fact]
    public void The_wall_lists_the_folder_newest_first_and_sees_what_was_added_renamed_or_deleted_outside_at_the_next_opening()
    {
        using var folder = new PhotoFolder();
        // Written as a, c, b with offsets of 0, 2 and 1 hours, so the order of writing cannot
        // yield the expected c, b, a.
        TestPhotos.Add(folder.Photos, "a.png", Day);
        TestPhotos.Add(folder.Photos, "c.png", Day.AddHours(2));
        TestPhotos.Add(folder.Photos, "b.png", Day.AddHours(1));
        var g = InGarage();

        var wall = Open(g);
        Assert.Equal(["c.png", "b.png", "a.png"], Names(wall));
        Assert.Equal(3, wall.ThumbnailsShown);
        // Newest at the top left, the next under it.
        var objects = wall.PhotoObjects;
        // Y grows upwards: photo 1 lies under photo 0, and photo 2 already starts the next column
        // to the right, so the wall fills column by column, two to each.
        Assert.True(objects[0].Rect!.AnchoredPosition.Y > objects[1].Rect!.AnchoredPosition.Y);
        Assert.True(objects[2].Rect!.AnchoredPosition.X > objects[0].Rect!.AnchoredPosition.X);
        Close(g);
        Assert.False(wall.PageTransform!.SceneObject.ActiveSelf);

        // A parent copies a photo in, renames one and deletes another while the game runs.
        TestPhotos.Add(folder.Photos, "from outside.png", Day.AddHours(3));
        // A rename keeps the file's write time, so renamed.png still sorts as the oldest, behind
        // b.png.
        File.Move(Path.Combine(folder.Photos, "a.png"), Path.Combine(folder.Photos, "renamed.png"));
        File.Delete(Path.Combine(folder.Photos, "c.png"));
        wall = Open(g);
        Assert.Equal(["from outside.png", "b.png", "renamed.png"], Names(wall));
        Assert.Equal(3, wall.ThumbnailsShown);
    }

    [Fact]
    public void The_wall_shows_at_most_the_newest_sixty_and_the_game_deletes_none()
    {
        using var folder = new PhotoFolder();
        // One photo a minute from p00 to p69: the newest sixty run from p69 down to p10, and p00
        // to p09 stay off the wall.
        for (var i = 0; i < 70; i++) TestPhotos.Add(folder.Photos, $"p{i:00}.png", Day.AddMinutes(i));
        var g = InGarage();
        var wall = Open(g);
        Assert.Equal(PhotoLibrary.MaxShown, wall.Photos.Count);
        Assert.Equal("p69.png", wall.Photos[0].Name);
        Assert.Equal("p10.png", wall.Photos[^1].Name);
        Close(g);
        Assert.Equal(70, folder.Files().Length);
    }

    /// <summary>
    /// The oversized rows only carry a header that claims the size, so no large picture is needed.
    /// wide.png is one past MaxSide across and just 10 high, which shows that one side over the
    /// limit is enough.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "text.png", "not a picture"u8.ToArray(), "not a PNG" },
        { "empty.png", [], "not a PNG" },
        { "cut.png", TestPhotos.Png(200, 120)[..80], "" },
        { "huge.png", TestPhotos.Header(60000, 60000), "larger than" },
        { "wide.png", TestPhotos.Header(PngPicture.MaxSide + 1, 10), "larger than" },
        { "header only.png", TestPhotos.Header(40, 30), "" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_huge_file_is_left_off_with_one_line_naming_it_and_the_rest_is_shown(string name, byte[] bytes, string why)
    {
        using var folder = new PhotoFolder();
        TestPhotos.Add(folder.Photos, "good.png", Day);
        File.WriteAllBytes(Path.Combine(folder.Photos, name), bytes);
        var g = InGarage();
        var wall = Open(g);
        Assert.Equal(["good.png"], Names(wall));
        Assert.Equal(1, wall.ThumbnailsShown);
        // The bad file is counted here and takes no place among the photos or thumbnails.
        Assert.Equal(1, wall.LeftOff);
        var lines = g.Scene.Log.Lines.Where(l => l.Text.Contains(name, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(why, line.Text);
        // The file is kept as it was.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Photos, name)));

        // Opening the wall again does not name it again.
        Close(g);
        Open(g);
        // The log still holds the line from the first opening, so a single match means the second
        // opening added none.
        Assert.Single(g.Scene.Log.Lines, l => l.Text.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_photo_folder_the_wall_opens_empty_and_back_returns_to_the_garage()
    {
        // PhotoFolder does not create the photo folder itself, so the wall is opened with nothing
        // there to read.
        using var folder = new PhotoFolder();
        var g = InGarage();
        var wall = Open(g);
        Assert.Empty(wall.Photos);
        Assert.False(Directory.Exists(folder.Photos), "opening the wall writes nothing");
        Close(g);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
        Assert.True(g.Object("Canvas/ChooseCarPage").ActiveSelf);
    }

    [Fact]
    public void A_tap_shows_the_photo_large_and_back_returns_to_the_wall_then_to_the_garage()
    {
        using var folder = new PhotoFolder();
        // The last argument sets the picture's shade, which later tells from a pixel (red 40, not
        // 200) whose full picture is shown.
        TestPhotos.Add(folder.Photos, "old.png", Day, 40);
        TestPhotos.Add(folder.Photos, "new.png", Day.AddDays(1), 200);
        var g = InGarage();
        var wall = Open(g);
        g.WaitOutTapGuard();

        // Newest comes first, so index 1 is old.png.
        g.Host.Tap(wall.PhotoObjects[1]);
        Assert.True(wall.IsLargeShown);
        Assert.Equal("old.png", wall.LargePhoto!.Name);
        // The large view starts with the thumbnail, so size and pixels are checked only after the
        // full picture has taken its place.
        Assert.True(g.Host.RunUntil(() => wall.LargeIsFull, 10), "the full picture replaced the thumbnail");
        var shown = wall.LargeImage!.Sprite!.Texture;
        Assert.Equal((48, 30), (shown.Width, shown.Height));
        Assert.Equal(40, shown.GetPixel(10, 10).R);

        // A double tap on the large photo's Back closes only the large photo.
        g.WaitOutTapGuard();
        g.Host.Tap("CanvasPopup/Gallery_Popup/Large/Button_Back");
        g.Host.Step(2);
        // Only two frames after the first tap, this one hits the wall's own Back while the guard
        // is still up; if it counted, the wall would close as well.
        g.Host.Tap("CanvasPopup/Gallery_Popup/Button_Back");
        Assert.False(wall.IsLargeShown);
        Assert.True(wall.PageTransform!.SceneObject.ActiveSelf, "the wall is still there");

        Close(g);
        Assert.False(wall.PageTransform.SceneObject.ActiveSelf);
        Assert.True(g.Object("Canvas/ChooseCarPage").ActiveSelf);
    }

    [Fact]
    public void A_swipe_scrolls_the_wall_and_does_not_open_a_photo()
    {
        using var folder = new PhotoFolder();
        // Twenty photos make ten columns, enough to give the wall something to scroll.
        for (var i = 0; i < 20; i++) TestPhotos.Add(folder.Photos, $"p{i:00}.png", Day.AddMinutes(i));
        var g = InGarage();
        var wall = Open(g);
        g.WaitOutTapGuard();
        Assert.Equal(0, wall.Scroll!.HorizontalNormalizedPosition, 3);
        // The drag starts on a photo, so a swipe mistaken for a tap would open that photo and fail
        // the last check.
        var from = g.Host.CenterOf(wall.PhotoObjects[2]);
        g.Host.Drag(from, from - new System.Numerics.Vector2(600, 0));
        g.Host.Step();
        Assert.True(wall.Scroll.HorizontalNormalizedPosition > 0.2f, $"the wall moved to {wall.Scroll.HorizontalNormalizedPosition}");
        Assert.False(wall.IsLargeShown);
    }
}
