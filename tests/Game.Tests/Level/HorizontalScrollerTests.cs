/*
 * Tests HorizontalScroller on a small strip built by hand instead of in the whole game. Strip sets
 * up a canvas, a view 600 wide, a content object with evenly spaced items, a ScrollRect and the
 * scroller. Each test then moves the content or stops time, steps the host so that the scroller
 * acts, and reads back positions, scales, click groups or the log. Item i sits at i × spacing, so
 * a content X of -i × spacing puts it on the centre mark.
 */
using System.Numerics;
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Level;

public class HorizontalScrollerTests
{
    private sealed class Strip
    {
        /// <summary>
        /// The scroller is added last, when the items, the ScrollRect, the starting index and the
        /// centre mark are in place, so it finds them all as it starts up.
        /// </summary>
        public Strip(int items, int startingIndex = -1, bool withCenter = true, float spacing = 300)
        {
            Scene = new Scene(seed: 1);
            Host = new HeadlessHost(Scene);
            var canvas = Scene.CreateObject("Canvas", rect: true);
            canvas.AddComponent<Canvas>();
            View = Scene.CreateObject("View", canvas.Transform, rect: true);
            View.Rect!.SizeDelta = new Vector2(600, 300);
            var content = Scene.CreateObject("Content", View.Transform, rect: true);
            // With no items the content still gets the width of one spacing, 300 by default,
            // instead of zero.
            content.Rect!.SizeDelta = new Vector2(spacing * Math.Max(items, 1), 300);
            for (var i = 0; i < items; i++)
            {
                var item = Scene.CreateObject("Item_" + i, content.Transform, rect: true);
                item.Rect!.SizeDelta = new Vector2(200, 200);
                item.Rect.AnchoredPosition = new Vector2(i * spacing, 0);
                item.AddComponent<Image>();
                item.AddComponent<Button>();
                item.AddComponent<CanvasGroup>();
            }
            var scroll = new ScrollRect { Content = content.Rect, FollowFinger = false };
            View.AddComponent(scroll);
            var scroller = new HorizontalScroller { StartingIndex = startingIndex };
            if (withCenter)
            {
                var center = Scene.CreateObject("Center", View.Transform, rect: true);
                scroller.Center = center.Rect;
            }
            Scroller = (HorizontalScroller)View.AddComponent(scroller);
            Content = content.Rect!;
        }

        public Scene Scene { get; }
        public HeadlessHost Host { get; }
        public SceneObject View { get; }
        public RectTransform Content { get; }
        public HorizontalScroller Scroller { get; }
        public SceneObject Item(int i) => Content.Find("Item_" + i)!.SceneObject;
    }

    [Fact]
    public void Without_items_it_says_so_once_and_leaves_everything_alone()
    {
        var s = new Strip(0);
        var before = s.Content.AnchoredPosition;
        // Thirty frames show that the message is logged once and not again on each frame.
        s.Host.Step(30);
        Assert.Single(s.Scene.Log.Lines, l => l.Text == "No child content found, exiting..");
        Assert.Equal(before, s.Content.AnchoredPosition);
    }

    [Fact]
    public void Without_a_centre_mark_it_asks_for_one_in_the_log()
    {
        var s = new Strip(3, withCenter: false);
        // No frame is stepped here, so the error has to be logged while the strip is being built.
        Assert.Contains(s.Scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("centre mark"));
    }

    /// <summary>
    /// Here w is the item width of 200, not the spacing of 300. For five items, no starting item
    /// gives -2 × (200 × 5 / 3) = -666.67 and item 2 gives -(200 × 2) = -400. Index 9 is brought
    /// down to 4, the last item, which gives -(200 × 4) = -800.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, -666.67f, -1)]  // no starting item: the content starts at -2 × (w × n / 3)
    [InlineData(2, 5, -400f, 2)]       // snapped to item 2: -(w × 2)
    [InlineData(9, 5, -800f, 4)]       // past the end: the last item
    public void The_content_starts_where_the_starting_index_says(int startingIndex, int items, float expectedX, int expectedIndex)
    {
        var s = new Strip(items, startingIndex);
        s.Scene.Time.TimeScale = 0; // the pull towards the nearest item waits, so the start position shows
        s.Host.Step();
        // The scroller writes the corrected index back, so 9 reads as 4, while -1 stays -1.
        Assert.Equal(expectedIndex, s.Scroller.StartingIndex);
        Assert.Equal(expectedX, s.Content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_item_at_the_centre_is_enlarged_and_alone_takes_clicks_which_report_its_index()
    {
        var s = new Strip(3, spacing: 300);
        var clicked = new List<int>();
        s.Scroller.ButtonClicked += clicked.Add;
        // Runs the first frame before the content is moved, so the starting placement is over by
        // then.
        s.Host.Step();
        // Put item 1 exactly on the centre mark.
        s.Content.AnchoredPosition = new Vector2(-300, 0);
        s.Host.Step();

        Assert.Equal(1, s.Scroller.NearestIndex);
        // An item on the mark is drawn at 4/3 of its size; item 0, a full spacing of 300 away, is
        // back at 1.
        Assert.Equal(4f / 3, s.Item(1).Transform.LocalScale.X, 2);
        Assert.Equal(1f, s.Item(0).Transform.LocalScale.X, 3);
        Assert.Equal(new[] { false, true, false }, Enumerable.Range(0, 3).Select(i => s.Item(i).GetComponent<CanvasGroup>()!.Interactable));

        // Goes through the host's tap instead of raising the event, so the item's button and click
        // group take part too.
        s.Host.Tap(s.Item(1));
        Assert.Equal(new[] { 1 }, clicked);
    }

    [Fact]
    public void Two_items_equally_far_from_the_centre_both_take_clicks_and_the_later_counts_as_nearest()
    {
        var s = new Strip(2, spacing: 300);
        s.Host.Step();
        // Puts item 0 at -150 and item 1 at +150 from the mark, an exact tie.
        s.Content.AnchoredPosition = new Vector2(-150, 0);
        s.Scroller.Enabled = false;
        s.Scroller.Enabled = true;
        s.Host.Step();
        var groups = Enumerable.Range(0, 2).Select(i => s.Item(i).GetComponent<CanvasGroup>()!.Interactable).ToArray();
        Assert.Equal(new[] { true, true }, groups);
        // On a tie the higher index wins, though both items take clicks.
        Assert.Equal(1, s.Scroller.NearestIndex);
    }
}
