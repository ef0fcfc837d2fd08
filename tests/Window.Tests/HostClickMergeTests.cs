using System.Numerics;
using TinyGarage.Engine;
using TinyGarage.Engine.Raylib;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>
/// The desktop host's merging of raylib's once-a-frame button state with the raw X button stream, frame by frame: each
/// frame is written "raw changes | state", with P and R for a raw press and release and a state of down or up; the
/// expected output lists what is sent that frame (D for down, U for up, M for a move to the new place).
/// </summary>
public class HostClickMergeTests
{
    private static readonly Vector2 Here = new(100, 100), RawHere = new(110, 90);

    [Theory]
    [InlineData("normal click seen by both", "P|down; R|up", "D; U")]
    [InlineData("raw a frame early", "P|up; |down; R|down; |up", "; D; ; U")]
    [InlineData("a click inside one frame", "PR|up", "D U")]
    [InlineData("split over two reads of the raw stream", "P|up; R|up", "; D U")]
    [InlineData("two quick clicks in one frame", "PRPR|up", "D U D U")]
    [InlineData("a quick click, then a press that is held", "PRP|down; |down; R|up", "D U D; ; U")]
    [InlineData("let go and pressed again within a frame while held", "P|down; RP|down; R|up", "D; U D; U")]
    [InlineData("no raw stream (touch): the state alone", "|down; |down; |up", "D; ; U")]
    [InlineData("the state first, the raw changes a frame late", "|down; P|down; |up; R|up", "D; ; U; ")]
    [InlineData("a press the state never shows stays waiting", "P|up; |up; |up", "; ; ")]
    public void Raw_clicks_fill_in_what_the_state_misses_and_nothing_is_sent_twice(string name, string frames, string expected)
    {
        _ = name;
        var merge = new RawClickMerge();
        var sent = new List<string>();
        foreach (var frame in frames.Split(';', StringSplitOptions.TrimEntries))
        {
            var (raw, state) = (frame.Split('|')[0], frame.Split('|')[1]);
            var output = new List<PointerInput>();
            merge.Frame(raw.Select(c => c == 'P').ToList(), state == "down", Here, RawHere, output);
            sent.Add(string.Join(" ", output.Select(o => o.Action switch { PointerAction.Down => "D", PointerAction.Up => "U", _ => "M" })));
        }
        Assert.Equal(expected.Split(';', StringSplitOptions.TrimEntries), sent);
    }

    [Fact]
    public void A_missed_click_goes_to_where_the_pointer_is_now_and_a_seen_one_to_raylibs_place()
    {
        var merge = new RawClickMerge();
        var output = new List<PointerInput>();
        merge.Frame(new[] { true, false }, false, Here, RawHere, output);
        Assert.Equal(new[] { new PointerInput(PointerAction.Down, RawHere), new PointerInput(PointerAction.Up, RawHere) }, output);

        output.Clear();
        merge.Frame(new[] { true }, true, Here, RawHere, output);
        Assert.Equal(new[] { new PointerInput(PointerAction.Down, Here) }, output);
        Assert.True(merge.Down);
        Assert.Empty(merge.Pending);
    }
}
