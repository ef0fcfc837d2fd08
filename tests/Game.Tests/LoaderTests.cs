/*
 * Checks what LoaderObject hands back for templates, sounds and image folders when the content is
 * present, missing, of another kind or malformed. A test first chooses its content root through
 * SceneOver, which makes a new scene the current World.Scene; the loader is given no scene itself,
 * so that call has to come before any load. Tests over the scratch folder put their files there
 * with Write before building the scene. World.Scene is shared static state, which is why
 * Main.ResetStatics runs on both sides of each test.
 */
using TinyGarage.Engine;
using Utilites;
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>The loader service over the real content, and over a scratch content folder for broken and odd files.</summary>
public sealed class LoaderTests : IDisposable
{
    /// <summary>
    /// The size of 4 by 4 matters: the image test checks that width on each loaded picture.
    /// </summary>
    private const string Square = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect width=\"4\" height=\"4\" fill=\"#E84A3C\"/></svg>";
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each its own path. Nothing is
    /// created here; the first Write makes the folder.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "tinygarage-loader-" + Guid.NewGuid().ToString("N"));
    private readonly LoaderObject _loader = new();

    public LoaderTests() => Main.ResetStatics();

    public void Dispose()
    {
        Main.ResetStatics();
        // Tests over the real content never call Write, so the folder may not exist, and
        // Directory.Delete would throw on a missing one.
        if (Directory.Exists(_scratch)) Directory.Delete(_scratch, recursive: true);
    }

    private Scene SceneOver(string root)
    {
        var scene = new Scene(GameComponents.CreateStore(root), 1);
        World.Scene = scene;
        return scene;
    }

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_scratch, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Theory]
    [InlineData("UI/Page/NoSuchPage")]
    [InlineData("Sounds/NoSuchClip")]
    [InlineData("../outside")]
    public void Asking_for_something_that_is_not_there_gives_nothing_and_says_nothing(string path)
    {
        var scene = SceneOver(Content.Root);

        Assert.Null(_loader.GetObject<Template>(path));
        Assert.Null(_loader.GetObject<AudioClip>(path));
        Assert.Null(_loader.GetObject<object>(path));
        Assert.Empty(scene.Log.Lines);
    }

    [Fact]
    public void A_resource_of_another_kind_gives_nothing()
    {
        SceneOver(Content.Root);

        Assert.NotNull(_loader.GetObject<Template>("UI/Page/MainMenu"));
        Assert.Null(_loader.GetObject<AudioClip>("UI/Page/MainMenu"));
    }

    [Fact]
    public void A_broken_template_gives_nothing_and_one_log_line_naming_its_file_and_line()
    {
        Write("UI/Broken.json", "{\n  \"name\": \"Broken\",\n  \"rect\": { ]\n}\n");
        var scene = SceneOver(_scratch);

        var template = _loader.GetObject<Template>("UI/Broken");

        Assert.Null(template);
        var line = Assert.Single(scene.Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("UI/Broken.json", line.Text);
        Assert.Contains("line 3", line.Text);
    }

    [Fact]
    public void Images_of_a_folder_are_taken_from_its_image_subfolder_only()
    {
        Write("Sprites/Paint/Image/Stripe.svg", Square);
        Write("Sprites/Paint/Image/Dots.svg", Square);
        Write("Sprites/Paint/Beside.svg", Square);
        SceneOver(_scratch);

        _loader.GetAllImagesInFolder("Sprites/Paint", out var images);

        // The keys are bare file names without folder or extension. They are sorted first so that
        // the test does not depend on the order of the map, and Beside, which lies next to the
        // Image folder, must not appear.
        Assert.Equal(["Dots", "Stripe"], images.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.All(images.Values, t => Assert.Equal(4, t.Width));
    }

    [Fact]
    public void A_folder_without_images_gives_a_new_empty_map()
    {
        Write("Sprites/Plain/Only.svg", Square);
        SceneOver(_scratch);

        _loader.GetAllImagesInFolder("Sprites/Plain", out var first);
        _loader.GetAllImagesInFolder("Sprites/Plain", out var second);

        Assert.Empty(first);
        // Two calls must not share one empty map, or a caller that fills its own would change the
        // other's.
        Assert.NotSame(first, second);
    }

    [Fact]
    public void The_sounds_folder_gives_the_twenty_four_clips_in_sound_code_order()
    {
        SceneOver(Content.Root);

        _loader.GetAllSoundsInFolder("Sounds", out var clips);

        Assert.Equal(24, clips.Length);
        for (var code = 0; code < clips.Length; code++)
        {
            Assert.NotNull(clips[code]);
            // The index is cast straight to SoundCode, so a clip out of place in the array would
            // carry the name of another sound.
            Assert.EndsWith(Enumerators.Name((Enumerators.SoundCode)code), clips[code]!.Name);
            Assert.True(clips[code]!.Length > 0);
        }
    }

    [Fact]
    public void A_missing_sound_folder_gives_an_empty_list()
    {
        SceneOver(Content.Root);

        _loader.GetAllSoundsInFolder("NoSounds", out var clips);

        Assert.Empty(clips);
    }
}
