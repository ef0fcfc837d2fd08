/*
 * Checks how PhotoLibrary lists photos, makes thumbnails and trims its thumbnail cache, using real
 * files. Each test opens a PhotoFolder, keeps any cache beside the pictures under its Root, and
 * lets disposal delete both. The PNGs are one flat colour with the shade in the red channel, so
 * the first pixel's red tells which version of a photo a thumbnail was made from. Photos are
 * listed again after a change on disk, so that the entry passed on describes the file as it now
 * is.
 */
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Photos;

/// <summary>Thumbnails are made once and kept in the cache; a change to the photo, or damage to the cache, makes one anew.</summary>
public class ThumbnailTests
{
    private static readonly DateTime Day = new(2026, 12, 20, 10, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_thumbnail_is_made_once_then_read_from_the_cache_until_the_photo_changes()
    {
        using var folder = new PhotoFolder();
        var cache = Path.Combine(folder.Root, "cache");
        var file = TestPhotos.Add(folder.Photos, "car.png", Day, shade: 30);
        var photo = PhotoLibrary.List(folder.Photos).Single();
        Assert.False(PhotoLibrary.IsCached(photo, cache));

        var first = PhotoLibrary.Thumbnail(photo, cache);
        Assert.True(PhotoLibrary.IsCached(photo, cache));
        Assert.Equal(30, first.Pixels[0].R);

        // The same file (same size and time) with other pixels: the cache answers, the photo is not decoded again.
        var other = TestPhotos.Png(shade: 220);
        // Equal lengths are a precondition here: if the new PNG had another size, the next check
        // would say nothing about a cache hit.
        Assert.Equal(new FileInfo(file).Length, other.Length);
        File.WriteAllBytes(file, other);
        // Writing the bytes moved the file's time to now, so Day is put back to make the file look
        // unchanged.
        File.SetLastWriteTimeUtc(file, Day);
        Assert.Equal(30, PhotoLibrary.Thumbnail(PhotoLibrary.List(folder.Photos).Single(), cache).Pixels[0].R);

        // Written again later: a new thumbnail.
        File.SetLastWriteTimeUtc(file, Day.AddMinutes(1));
        Assert.Equal(220, PhotoLibrary.Thumbnail(PhotoLibrary.List(folder.Photos).Single(), cache).Pixels[0].R);

        // Renamed: a thumbnail of its own under the new name.
        var renamed = Path.Combine(folder.Photos, "renamed.png");
        // A move keeps size and time, so the miss below comes from the name alone.
        File.Move(file, renamed);
        var moved = PhotoLibrary.List(folder.Photos).Single();
        Assert.False(PhotoLibrary.IsCached(moved, cache));
        PhotoLibrary.Thumbnail(moved, cache);
        Assert.True(PhotoLibrary.IsCached(moved, cache));
    }

    [Fact]
    public void A_damaged_cache_file_is_made_again_from_the_photo()
    {
        using var folder = new PhotoFolder();
        var cache = Path.Combine(folder.Root, "cache");
        TestPhotos.Add(folder.Photos, "car.png", Day, shade: 70);
        var photo = PhotoLibrary.List(folder.Photos).Single();
        PhotoLibrary.Thumbnail(photo, cache);
        // Three bytes are shorter than a PNG signature, so the cached file exists but cannot be
        // decoded.
        File.WriteAllBytes(PhotoLibrary.ThumbnailFile(cache, photo)!, [1, 2, 3]);
        Assert.Equal(70, PhotoLibrary.Thumbnail(photo, cache).Pixels[0].R);
        // More than three bytes on disk shows the bad file was replaced, not just passed over.
        Assert.True(new FileInfo(PhotoLibrary.ThumbnailFile(cache, photo)!).Length > 3);
    }

    [Fact]
    public void The_thumbnail_cache_keeps_those_on_the_wall_once_it_grows_past_its_bound_and_never_touches_a_photo()
    {
        using var folder = new PhotoFolder();
        var cache = Path.Combine(folder.Root, "cache");
        for (var i = 0; i < 5; i++) TestPhotos.Add(folder.Photos, $"p{i}.png", Day.AddMinutes(i));
        var shown = PhotoLibrary.List(folder.Photos);
        foreach (var p in shown) PhotoLibrary.Thumbnail(p, cache);
        // Thumbnails of photos long gone.
        for (var i = 0; i < PhotoLibrary.MaxThumbnails; i++) File.WriteAllBytes(Path.Combine(cache, $"gone{i}.png"), [1]);
        File.WriteAllText(Path.Combine(cache, "notes.txt"), "not a thumbnail");

        // The folder holds MaxThumbnails + 5 PNG files; the result counts those deleted, so all
        // the stale ones go, not just the five over the bound.
        Assert.Equal(PhotoLibrary.MaxThumbnails, PhotoLibrary.TidyThumbnails(cache, shown));
        Assert.All(shown, p => Assert.True(PhotoLibrary.IsCached(p, cache)));
        Assert.True(File.Exists(Path.Combine(cache, "notes.txt")));
        Assert.Equal(5, folder.Files().Length);
        // Under the bound nothing goes.
        File.WriteAllBytes(Path.Combine(cache, "gone.png"), [1]);
        Assert.Equal(0, PhotoLibrary.TidyThumbnails(cache, shown));
    }

    [Fact]
    public void A_large_photo_is_made_small_keeping_its_shape()
    {
        using var folder = new PhotoFolder();
        Directory.CreateDirectory(folder.Photos);
        File.WriteAllBytes(Path.Combine(folder.Photos, "wide.png"), TestPhotos.Png(1600, 400));
        // A null cache folder still gives a thumbnail; 1600 by 400 is 4:1, so the height is a
        // quarter of the width.
        var thumb = PhotoLibrary.Thumbnail(PhotoLibrary.List(folder.Photos).Single(), null);
        Assert.Equal((PhotoLibrary.ThumbWidth, PhotoLibrary.ThumbWidth / 4), (thumb.Width, thumb.Height));
    }

    [Fact]
    public void Files_being_written_and_other_files_are_not_photos()
    {
        using var folder = new PhotoFolder();
        TestPhotos.Add(folder.Photos, "car.png", Day);
        TestPhotos.Add(folder.Photos, "CAPS.PNG", Day);
        TestPhotos.Add(folder.Photos, ".2026-12-26 10-31-05 CAR_1.123.abc.tmp", Day);
        TestPhotos.Add(folder.Photos, "notes.txt", Day);
        Directory.CreateDirectory(Path.Combine(folder.Photos, "folder.png"));
        // Ordinal order puts 'C' before 'c', so reversing it gives car.png first whatever order
        // List returns.
        Assert.Equal(["car.png", "CAPS.PNG"], PhotoLibrary.List(folder.Photos).Select(p => p.Name).Order(StringComparer.Ordinal).Reverse());
    }
}
