/*
 * Checks what a scene's application service does for the game and how the headless host turns
 * object paths into pointer input. The first class replaces the URL launcher with a delegate that
 * records, so a launch shows up in a list and no browser starts; its pause and quit tests read the
 * order of calls back from the scene's journal. The last class builds a small canvas in its
 * constructor, runs one frame, then taps and drags by path and compares journal entries and screen
 * positions. xUnit makes a new instance for each test case, so no scene or list carries over.
 */
namespace TinyGarage.Engine.Tests;

public sealed class ApplicationServicesTests
{
    private readonly Scene _scene = new();
    private readonly List<Uri> _launched = new();

    public ApplicationServicesTests()
    {
        // Returning true plays a browser that started, so a recorded address is one that got past
        // the checks in OpenUrl.
        _scene.Application.UrlLauncher = uri => { _launched.Add(uri); return true; };
    }

    [Theory]
    [InlineData("http://example.org/parents", true)]
    [InlineData("https://example.org/privacy?lang=en#top", true)]
    [InlineData("  https://example.org/  ", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("/relative/page", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("https://", false)]
    [InlineData("https://x.org; rm -rf /", false)]
    public void Only_web_addresses_are_opened(string address, bool opened)
    {
        Assert.Equal(opened, _scene.Application.OpenUrl(address));
        // The launcher is checked apart from the result, because a false result alone would not
        // show that nothing was launched.
        Assert.Equal(opened ? 1 : 0, _launched.Count);
        if (opened)
        {
            Assert.Contains(_launched[0].Scheme, new[] { "http", "https" });
            Assert.Equal(_launched[0].AbsoluteUri, Assert.Single(_scene.Application.OpenedUrls));
        }
        else
        {
            Assert.Empty(_scene.Application.OpenedUrls);
            Assert.True(_scene.LoggedRefusalOf(address));
        }
    }

    [Theory]
    [InlineData("https://x.org/a b;rm -rf /", "https://x.org/a%20b;rm%20-rf%20/")]
    [InlineData("https://x.org/\"; rm -rf / #", "https://x.org/%22;%20rm%20-rf%20/%20#")]
    [InlineData("https://x.org/?q=1&&reboot", "https://x.org/?q=1&&reboot")]
    public void Shell_text_in_an_address_stays_one_escaped_argument(string address, string argument)
    {
        Assert.True(_scene.Application.OpenUrl(address));
        var uri = Assert.Single(_launched);
        // Uri escapes the spaces and the double quote but leaves ; and & as they are, so the third
        // address comes through unchanged.
        Assert.Equal(argument, uri.AbsoluteUri);
        Assert.DoesNotContain(' ', uri.AbsoluteUri);
        Assert.Equal("x.org", uri.Host);
    }

    [Fact]
    public void A_launcher_that_fails_is_logged_not_thrown()
    {
        // Process.Start throws this type when the system cannot start a program, so it is the
        // failure a real launcher would meet.
        _scene.Application.UrlLauncher = _ => throw new System.ComponentModel.Win32Exception("no browser");
        Assert.False(_scene.Application.OpenUrl("https://example.org"));
        Assert.True(_scene.Log.Contains("no browser"));
    }

    private sealed class Listener : Component, IApplicationQuitListener, IApplicationPauseListener
    {
        public void OnApplicationQuit() => Journal.Write(Scene, Name + ".quit");
        public void OnApplicationPause(bool paused) => Journal.Write(Scene, Name + (paused ? ".pause" : ".resume"));
    }

    [Fact]
    public void Quit_and_pause_notices_reach_every_listener_active_or_not()
    {
        _scene.CreateObject("Saver").AddComponent<Listener>();
        var hidden = _scene.CreateObject("Hidden");
        hidden.AddComponent<Listener>();
        // Hidden is switched off only after its listener was added, so the listener has already
        // joined the scene when the notices go out.
        hidden.SetActive(false);
        var app = _scene.Application;

        app.NotifyPause(_scene, true);
        app.NotifyPause(_scene, true); // once per change
        Assert.True(app.IsPaused);
        app.NotifyPause(_scene, false);
        // Quit raises the request and NotifyQuitting tells the listeners; the list below allows
        // each listener one quit entry over both calls.
        app.Quit();
        Assert.True(app.QuitRequested);
        app.NotifyQuitting(_scene);

        Assert.Equal(new[] { "Saver.pause", "Hidden.pause", "Saver.resume", "Hidden.resume", "Saver.quit", "Hidden.quit" }, Journal.Read(_scene));
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        // Bad is created before Good, so in creation order its exception comes while Good is still
        // waiting for the notice.
        _scene.CreateObject("Bad").AddComponent<OnQuitThrows>();
        _scene.CreateObject("Good").AddComponent<Listener>();
        _scene.Application.NotifyQuitting(_scene);
        Assert.Equal(new[] { "Good.quit" }, Journal.Read(_scene));
        Assert.Single(_scene.Errors);
    }

    private sealed class OnQuitThrows : Component, IApplicationQuitListener
    {
        public void OnApplicationQuit() => throw new InvalidOperationException("disk full");
    }
}

internal static class SceneLogChecks
{
    /// <summary>
    /// One line must meet all three conditions, so a warning about another address does not count
    /// as a refusal of this one.
    /// </summary>
    public static bool LoggedRefusalOf(this Scene scene, string address) =>
        scene.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("Refused", StringComparison.Ordinal) && l.Text.Contains(address, StringComparison.Ordinal));
}

/// <summary>The headless host's pointer helpers, used the way a test of the game uses them.</summary>
public sealed class HeadlessHostTests
{
    /// <summary>
    /// The screen centre is (960, 540), from which the expected positions below are counted.
    /// </summary>
    private readonly Stage _stage = new(1920, 1080);
    private readonly SceneObject _canvas;

    public HeadlessHostTests()
    {
        _canvas = _stage.Canvas();
        var page = _stage.Box("Page", _canvas, w: 1000, h: 600, image: false);
        _stage.Box("Play", page, x: 200, y: -100).AddComponent<TapRecorder>();
        var hammer = _stage.Box("Hammer", page, x: -300, y: 0);
        hammer.AddComponent<DragRecorder>().PickUp = true;
        _stage.Box("Dent", page, x: 300, y: 200, w: 120, h: 120).AddComponent<DropRecorder>();
        // Components start in the first frame after they are added, so one frame runs before any
        // pointer event.
        _stage.Host.Step();
    }

    [Fact]
    public void Tap_by_path_presses_and_releases_on_the_object()
    {
        _stage.Host.Tap("Canvas/Page/Play");
        Assert.Equal(new[] { "Play.down", "Play.up", "Play.click" }, _stage.Journal());
        // Positions come back in screen pixels: the box's own (200, -100) appears 1.5 times as
        // large, as (300, -150) from the screen centre.
        Approx.Equal(new Vector2(960 + 300, 540 - 150), _stage.Host.CenterOf("Canvas/Page/Play"));
    }

    [Fact]
    public void Tap_finds_an_object_by_its_full_path_only()
    {
        // A path has to begin at the root object. Tap throws when nothing matches, while
        // FindByPath returns null.
        Assert.Throws<InvalidOperationException>(() => _stage.Host.Tap("Page/Play"));
        Assert.Throws<InvalidOperationException>(() => _stage.Host.Tap("Canvas/Page/Stop"));
        Assert.Null(_stage.Host.FindByPath("Nowhere"));
        Assert.Same(_canvas, _stage.Host.FindByPath("Canvas"));
    }

    [Fact]
    public void Drag_by_path_carries_a_tool_onto_its_target()
    {
        _stage.Host.Drag("Canvas/Page/Hammer", "Canvas/Page/Dent", seconds: 0.5);

        var journal = _stage.Journal();
        Assert.Equal("Hammer.beginDrag", journal[0]);
        // 30 moves in 0.5 s means 60 frames a second, so the count changes with the host's default
        // frame step.
        Assert.Equal(30, journal.Count(e => e == "Hammer.drag")); // one move a frame for half a second
        // The target hears of the drop before the tool hears that its drag has ended.
        Assert.Equal(new[] { "Dent.drop(Hammer)", "Hammer.endDrag" }, journal.TakeLast(2));
        // The hammer itself must have moved, not just the pointer; half a pixel is allowed for
        // rounding.
        Approx.Equal(_stage.Host.CenterOf("Canvas/Page/Dent"), _stage.Host.CenterOf("Canvas/Page/Hammer"), 0.5f);
    }

    [Fact]
    public void A_held_drag_keeps_the_finger_down()
    {
        _stage.Host.Drag("Canvas/Page/Hammer", "Canvas/Page/Dent", seconds: 0.2, release: false);
        Assert.True(_stage.Scene.Events.PointerHeld);
        Assert.DoesNotContain("Hammer.endDrag", _stage.Journal());
        _stage.Host.Run(2);
        _stage.Host.Release();
        // The drop waits for Release, however long the host ran with the finger held still over
        // the target.
        Assert.Equal(new[] { "Dent.drop(Hammer)", "Hammer.endDrag" }, _stage.Journal().TakeLast(2));
    }

    [Fact]
    public void CenterOf_a_world_object_goes_through_the_camera()
    {
        var cam = _stage.Scene.CreateObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5.4f; // 100 pixels a unit at 1080
        var car = _stage.Scene.CreateObject("Car");
        car.Transform.LocalPosition = new Vector3(-1, 2, 0);
        // OrthographicSize is half the view's height, so 1080 / (2 * 5.4) gives 100 pixels a unit.
        // The car at (-1, 2) lies 100 pixels left of the centre and 200 above it, with screen y
        // counted upwards.
        Approx.Equal(new Vector2(960 - 100, 540 + 200), _stage.Host.CenterOf("Car"));
    }
}
