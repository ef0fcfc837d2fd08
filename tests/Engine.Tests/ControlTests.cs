/*
 * Drives buttons and a scrolling strip with a simulated pointer and checks what the player would
 * get: clicks, the pressed look and the strip's position. Both classes build a canvas on a Stage
 * and run one frame before a test starts; the tests then press, move, release, tap or drag through
 * the stage's host. ButtonTests collects clicks as strings in a list and compares the image colour
 * and object scale with their values at rest. ScrollRectTests measures the world corners of the
 * window and the strip, and can build itself for other screen sizes.
 */
namespace TinyGarage.Engine.Tests;

public sealed class ButtonTests
{
    private readonly Stage _stage = new();
    private readonly SceneObject _canvas;
    private readonly SceneObject _play;
    private readonly Button _button;
    private readonly Image _image;
    private readonly List<string> _clicks = new();

    public ButtonTests()
    {
        _canvas = _stage.Canvas();
        _play = _stage.Box("Play", _canvas, w: 200, h: 200);
        _image = _play.GetComponent<Image>()!;
        // A colour other than white lets the tests tell a tint that multiplies the image's own
        // colour from one that replaces it.
        _image.Color = new Color(1f, 0.5f, 0.25f);
        _button = _play.AddComponent<Button>();
        _stage.Host.Step();
    }

    [Fact]
    public void Click_listeners_run_in_the_order_they_were_added()
    {
        _button.AddListener(() => _clicks.Add("sound"));
        _button.AddListener(() => _clicks.Add("open page"));
        _button.AddListener(() => _clicks.Add("hide menu"));

        _stage.Host.Tap("Canvas/Play");

        Assert.Equal(new[] { "sound", "open page", "hide menu" }, _clicks);
    }

    [Fact]
    public void A_listener_removed_no_longer_hears_clicks()
    {
        // A named local function, because removal has to match the delegate that was added: both
        // uses of Sound give equal delegates, while the same lambda written out twice would not.
        void Sound() => _clicks.Add("sound");
        _button.AddListener(Sound);
        _button.AddListener(() => _clicks.Add("next"));
        _button.RemoveListener(Sound);
        _stage.Host.Tap("Canvas/Play");
        Assert.Equal(new[] { "next" }, _clicks);
    }

    [Theory]
    [InlineData("button not interactable")]
    [InlineData("canvas group not interactable")]
    [InlineData("button disabled")]
    [InlineData("object inactive")]
    public void A_button_that_cannot_be_used_does_not_click_nor_look_pressed(string why)
    {
        _button.AddListener(() => _clicks.Add("click"));
        switch (why)
        {
            case "button not interactable": _button.Interactable = false; break;
            // The group sits on the canvas, the button's parent, so this case checks that the
            // block reaches down to children.
            case "canvas group not interactable": _canvas.AddComponent<CanvasGroup>().Interactable = false; break;
            case "button disabled": _button.Enabled = false; break;
            case "object inactive": _play.SetActive(false); break;
        }

        // Press and release are separate here so that the look can be checked while the pointer is
        // down. A tap would be over before the scale or colour could be read.
        _stage.Host.PressAt(_stage.Host.CenterOf("Canvas/Play"));
        Assert.False(_button.IsPressedVisibly);
        Assert.Equal(Vector3.One, _play.Transform.LocalScale);
        Assert.Equal(new Color(1f, 0.5f, 0.25f), _image.Color);
        _stage.Host.Release();

        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_canvas_group_that_allows_interaction_again_lets_the_click_through()
    {
        var group = _canvas.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _button.AddListener(() => _clicks.Add("click"));
        _stage.Host.Tap("Canvas/Play");
        group.Interactable = true;
        _stage.Host.Tap("Canvas/Play");
        // Two taps and one click: the tap made while the group was blocked is dropped and not kept
        // for later.
        Assert.Equal(new[] { "click" }, _clicks);
    }

    [Fact]
    public void A_held_button_looks_pressed_and_returns_to_rest_after()
    {
        var rest = _image.Color;
        _stage.Host.PressAt(_stage.Host.CenterOf("Canvas/Play"));

        Assert.True(_button.IsPressedVisibly);
        // The tint is multiplied into the resting colour and the scale shrinks to 0.92 in x and y.
        // The new look is there straight after the press, without a frame being stepped.
        Assert.Equal(rest * _button.PressedTint, _image.Color);
        Assert.Equal(new Vector3(0.92f, 0.92f, 1), _play.Transform.LocalScale);

        // Sliding off shows it at rest; coming back shows it pressed again.
        _stage.Host.MoveTo(Stage.At(400, 0));
        Assert.False(_button.IsPressedVisibly);
        Assert.Equal(rest, _image.Color);
        Assert.Equal(Vector3.One, _play.Transform.LocalScale);
        // The pointer has been down all along, so coming back needs no new press.
        _stage.Host.MoveTo("Canvas/Play");
        Assert.True(_button.IsPressedVisibly);

        _stage.Host.Release();
        Assert.False(_button.IsPressedVisibly);
        Assert.Equal(rest, _image.Color);
        Assert.Equal(Vector3.One, _play.Transform.LocalScale);
    }

    [Fact]
    public void The_press_is_relative_to_a_scale_set_by_game_code()
    {
        // A big play button, grown by the page after it was built; hovering and tapping must not undo that.
        _play.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        _stage.Host.MoveTo("Canvas/Play");
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), _play.Transform.LocalScale);

        _stage.Host.PressAt(_stage.Host.CenterOf("Canvas/Play"));
        // 1.5 x 0.92 = 1.38. The tolerance is for float rounding in the product; the resting scale
        // is compared exactly, so it has to come back as it was and not be worked out by dividing.
        Approx.Equal(new Vector3(1.38f, 1.38f, 1), _play.Transform.LocalScale, 1e-4f);
        _stage.Host.Release();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), _play.Transform.LocalScale);

        _stage.Host.MoveTo(Stage.At(500, 0));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), _play.Transform.LocalScale);
    }

    [Fact]
    public void Disabling_a_held_button_restores_its_look()
    {
        var rest = _image.Color;
        _stage.Host.PressAt(_stage.Host.CenterOf("Canvas/Play"));
        // No release and no frame follow, so switching the button off must itself put the colour
        // and scale back. Otherwise a button disabled in the middle of a press would stay small
        // and tinted.
        _button.Enabled = false;
        Assert.Equal(rest, _image.Color);
        Assert.Equal(Vector3.One, _play.Transform.LocalScale);
    }
}

public sealed class ScrollRectTests
{
    private readonly Stage _stage;
    private readonly SceneObject _view;
    private readonly SceneObject _content;
    private readonly ScrollRect _scroll;

    // A carousel: a 400-unit window onto a 1000-unit strip of cars.
    public ScrollRectTests() : this(1280, 720) { }

    /// <summary>
    /// Private because xUnit accepts only one public constructor on a test class. A test that needs
    /// another screen size creates a second instance through this one.
    /// </summary>
    private ScrollRectTests(int w, int h)
    {
        _stage = new Stage(w, h);
        var canvas = _stage.Canvas();
        _view = _stage.Box("Carousel", canvas, w: 400, h: 200);
        _view.AddComponent<Mask>();
        _content = _stage.Box("Strip", _view, w: 1000, h: 200);
        // Anchor and pivot are both at the middle of the left side, so a horizontal anchored
        // position of 0 puts the strip's left edge on the window's left edge.
        _content.Rect!.AnchorMin = _content.Rect.AnchorMax = new Vector2(0, 0.5f);
        _content.Rect.Pivot = new Vector2(0, 0.5f);
        _scroll = _view.AddComponent<ScrollRect>();
        _scroll.Content = _content.Rect;
        _stage.Host.Step();
    }

    /// <summary>
    /// Corner 0 lies on the left edge and corner 2, diagonally opposite, on the right. World
    /// corners include the canvas scale, so distances grow with the screen.
    /// </summary>
    private float Left(SceneObject o) => o.Rect!.GetWorldCorners()[0].X;
    private float Right(SceneObject o) => o.Rect!.GetWorldCorners()[2].X;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_normalised_position_round_trips(float value)
    {
        // The strip is 600 units longer than the window, and that is its whole travel: 0.25 moves
        // its left edge 150 units to the left.
        _scroll.HorizontalNormalizedPosition = value;
        Assert.Equal(value, _scroll.HorizontalNormalizedPosition, 4);
        // The content's left edge sits value x (1000 - 400) units left of the window's left edge.
        Assert.Equal(Left(_view) - value * 600, Left(_content), 2);
    }

    [Fact]
    public void The_ends_line_up_with_the_window()
    {
        _scroll.HorizontalNormalizedPosition = 0;
        Assert.Equal(Left(_view), Left(_content), 2);
        _scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(Right(_view), Right(_content), 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_strip_follows_a_dragging_finger_and_stops_at_its_ends(int w, int h)
    {
        // The test works on this instance and not on its own fields, since those were built for
        // 1280 x 720.
        var t = new ScrollRectTests(w, h);
        // World distance per canvas unit, taken from the 720-high layout: 1 at 720 and 1.5 at
        // 1080. Finger moves and expected distances are both multiplied by it, so the two rows
        // test the same gesture.
        var s = h / 720f;
        // Starting in the middle leaves 300 units of travel on either side, enough for the 80-unit
        // drag and far less than the 900-unit one.
        t._scroll.HorizontalNormalizedPosition = 0.5f;
        var start = t.Left(t._content);
        var centre = new Vector2(w / 2f, h / 2f);

        // Once the drag is under way the strip moves with the finger, unit for unit.
        t._stage.Host.PressAt(centre);
        t._stage.Host.MoveTo(centre - new Vector2(20 * s, 0));
        var afterStart = t.Left(t._content);
        // Only a range is checked, as part of the first 20 units may go into recognising the drag.
        // The exact check therefore measures from this point: moving on from 20 to 80 must shift
        // the strip by 60.
        Assert.InRange(afterStart, start - 20 * s - 0.01f, start + 0.01f);
        t._stage.Host.MoveTo(centre - new Vector2(80 * s, 0));
        Assert.Equal(afterStart - 60 * s, t.Left(t._content), 1);

        // Far past the end: the strip stops with its right end at the window's right edge.
        t._stage.Host.MoveTo(centre - new Vector2(900 * s, 0));
        Assert.Equal(1f, t._scroll.HorizontalNormalizedPosition, 3);
        t._stage.Host.Release();
        // Checked after the release, so the strip must also stay at its end once the finger is
        // gone.
        Assert.Equal(t.Right(t._view), t.Right(t._content), 1);
    }

    [Fact]
    public void Without_follow_finger_the_strip_stays_put()
    {
        _scroll.FollowFinger = false;
        // In the middle the strip has room to move either way. At position 0 or 1 it could stay
        // put just because it had reached an end.
        _scroll.HorizontalNormalizedPosition = 0.5f;
        var start = Left(_content);
        _stage.Host.Drag(Stage.Center, Stage.At(-100, 0));
        Assert.Equal(start, Left(_content), 3);
    }

    [Fact]
    public void A_horizontal_carousel_ignores_vertical_finger_movement()
    {
        _scroll.HorizontalNormalizedPosition = 0.5f;
        var before = _content.Rect!.AnchoredPosition;
        _stage.Host.Drag(Stage.Center, Stage.At(0, 80));
        // The whole position is compared, so a vertical drag may neither lift the strip nor push
        // it sideways.
        Approx.Equal(before, _content.Rect.AnchoredPosition, 1e-3f);
    }
}
