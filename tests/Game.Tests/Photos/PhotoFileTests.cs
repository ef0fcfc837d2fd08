/*
 * Checks the writing of photo files and the choice of the pictures folder without starting a game.
 * WriteNew takes a folder, a name without extension and the finished PNG bytes, and returns the
 * path it really used, which differs from the asked name when that is taken. The tests compare the
 * bytes on disk with the ones handed in and look at what else is in the folder afterwards. The
 * folder choice is tested with a made-up environment, so the machine's own variables play no part.
 */
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Photos;

/// <summary>How a photo reaches the disk: whole, under a name of its own, and never at another photo's cost.</summary>
public class PhotoFileTests
{
    private static readonly byte[] Png = TestPhotos.Png(64, 40);

    [Fact]
    public void A_photo_is_named_by_date_time_and_car()
    {
        Assert.Equal("2026-12-26 10-31-05 CAR_3", PhotoFile.BaseName(new DateTime(2026, 12, 26, 10, 31, 5), Enumerators.Level.CAR_3));
    }

    [Fact]
    public void The_file_appears_whole_under_its_name_in_a_folder_made_for_it_and_leaves_no_temporary_file()
    {
        using var folder = new PhotoFolder();
        // Neither this folder nor its parent exists yet, so WriteNew has to make both.
        var target = Path.Combine(folder.Photos, "deeper");
        // Watch the folder while the photo is written: the photo's name may be empty for a moment (taken, not yet
        // filled by the rename) but must never show a part of the picture.
        using var watcher = new FileSystemWatcher(folder.Root) { IncludeSubdirectories = true, EnableRaisingEvents = true };
        var seenPartial = false;
        watcher.Created += (_, e) =>
        {
            if (!e.Name!.EndsWith("CAR_1.png", StringComparison.Ordinal)) return;
            // Length 0 (name taken) and the full length are both fine; anything else is a partial
            // picture. The |= keeps an earlier sighting, and a read that fails because the file is
            // busy proves nothing, so it is ignored.
            try { seenPartial |= File.ReadAllBytes(e.FullPath).Length is var n && n != 0 && n != Png.Length; }
            catch (IOException) { }
        };
        var file = PhotoFile.WriteNew(target, "2026-12-26 10-31-05 CAR_1", Png);
        Assert.Equal(Path.Combine(target, "2026-12-26 10-31-05 CAR_1.png"), file);
        Assert.Equal(Png, File.ReadAllBytes(file));
        Assert.Equal(["2026-12-26 10-31-05 CAR_1.png"], Directory.GetFiles(target).Select(Path.GetFileName));
        Assert.False(seenPartial, "the photo's name showed a file cut short");
        Assert.Equal((64, 40), (PngPicture.Read(file).Width, PngPicture.Read(file).Height));
    }

    [Fact]
    public void Temporary_files_left_by_a_game_that_stopped_are_removed_at_the_next_photo_and_nothing_else()
    {
        using var folder = new PhotoFolder();
        Directory.CreateDirectory(folder.Photos);
        // Sets the write time back by the given age, since the test has to pass files off as old.
        string Add(string name, TimeSpan age)
        {
            var f = Path.Combine(folder.Photos, name);
            File.WriteAllBytes(f, [1, 2]);
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow - age);
            return f;
        }
        // The four files show that name and age must both fit: this one has the game's temporary
        // name and is 3 hours old, so it goes. The next has such a name but is 2 seconds old and
        // may still be being written; the other two are old but named differently.
        var stale = Add(".2026-12-20 10-00-00 CAR_1.4242.0a1b.tmp", TimeSpan.FromHours(3));
        var writing = Add(".2026-12-26 10-00-00 CAR_2.4343.0c2d.tmp", TimeSpan.FromSeconds(2));
        var someoneElses = Add(".holiday.tmp", TimeSpan.FromDays(3));
        var oldPhoto = Add("2020-01-01 10-00-00 CAR_3.png", TimeSpan.FromDays(2000));
        PhotoFile.WriteNew(folder.Photos, "2026-12-26 10-31-05 CAR_4", Png);
        Assert.False(File.Exists(stale));
        Assert.All(new[] { writing, someoneElses, oldPhoto }, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void Photos_of_the_same_second_from_two_games_at_once_both_stay()
    {
        using var folder = new PhotoFolder();
        var other = Path.Combine(folder.Photos, "2026-12-26 10-31-05 CAR_2.png");
        Directory.CreateDirectory(folder.Photos);
        // Takes the plain name beforehand with three bytes, so all eight writers must find another
        // name and an overwrite would show.
        File.WriteAllBytes(other, [1, 2, 3]);
        // Eight writers at the same moment, as several copies of the game might.
        var written = Enumerable.Range(0, 8).AsParallel().Select(_ => PhotoFile.WriteNew(folder.Photos, "2026-12-26 10-31-05 CAR_2", Png)).ToList();
        Assert.Equal(8, written.Distinct().Count());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(other));
        Assert.All(written, f => Assert.Equal(Png, File.ReadAllBytes(f)));
        // The first free name after the plain one ends in (2), so one of the writers must have got
        // it.
        Assert.Contains(Path.Combine(folder.Photos, "2026-12-26 10-31-05 CAR_2 (2).png"), written);
        // Eight new photos and the one that was there.
        Assert.Equal(9, folder.Files().Length);
    }

    /// <summary>
    /// An absolute variable wins, then an absolute path or one under $HOME from the file, then
    /// Pictures in the home folder. A relative path, another variable, or $HOME alone falls through
    /// to that last choice.
    /// </summary>
    public static TheoryData<string?, string?, string> PictureFolders => new()
    {
        // XDG_PICTURES_DIR, the user-dirs.dirs line, expected (HOME is /home/kid, the config folder /cfg)
        { "/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/pics" },
        { null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/kid/Bilder" },
        { null, "# a comment\nXDG_MUSIC_DIR=\"$HOME/Music\"\nXDG_PICTURES_DIR=\"/data/photos\"", "/data/photos" },
        { null, "XDG_PICTURES_DIR=\"$HOME\"", "/home/kid/Pictures" },
        { null, "XDG_PICTURES_DIR=relative/path", "/home/kid/Pictures" },
        { null, "XDG_PICTURES_DIR=\"$OTHER/x\"", "/home/kid/Pictures" },
        { "relative", null, "/home/kid/Pictures" },
        { null, null, "/home/kid/Pictures" },
    };

    [Theory]
    [MemberData(nameof(PictureFolders))]
    public void The_pictures_folder_comes_from_the_environment_then_user_dirs_then_home(string? direct, string? userDirs, string expected)
    {
        using var folder = new PhotoFolder();
        var config = Path.Combine(folder.Root, "cfg");
        // With no line given, neither the file nor its folder is made, so the lookup also has to
        // cope with a missing file.
        if (userDirs != null)
        {
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs + "\n");
        }
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/kid", ["XDG_CONFIG_HOME"] = config, ["XDG_PICTURES_DIR"] = direct };
        Assert.Equal(expected, PhotoFolders.Pictures(k => env.GetValueOrDefault(k), xdg: true));
    }
}
