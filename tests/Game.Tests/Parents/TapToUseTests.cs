/*
 * Plays repairs by single taps on a real garage scene and checks what the helper holds, which
 * tools are home and which targets are repaired. xUnit builds the class anew for each test case,
 * so each gets its own garage and a playthrough driver over that garage's host. The driver finds
 * buttons and targets and lets game time run, while the taps go straight to the host. Tests that
 * need the helper switch it on in the shared Settings.Current before they start a level.
 */
using System.Numerics;
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using TinyGarage.Playthrough;
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>Tap-to-use help: a car's whole level played with taps alone in its repairs (the design stage as always).</summary>
public sealed class TapToUseTests
{
    private readonly Garage _g = new();
    private readonly PlaythroughDriver _play;

    public TapToUseTests() => _play = new PlaythroughDriver(new HeadlessPlay(_g.Host));

    /// <summary>
    /// Looked up at each use rather than stored in the constructor, so Parents only has to exist
    /// once a test asks for it.
    /// </summary>
    private TapToUse Helper => _g.Carousel.Parents!.TapToUse;

    /// <summary>Only taps: a press and its release in the next frame, at one point.</summary>
    private void Tap(Vector2 at) => _g.Host.Tap(at);

    /// <summary>
    /// RunUntil gives false when the seconds run out before the condition holds, and the test then
    /// fails with the given words instead of going on in a wrong state.
    /// </summary>
    private void Settle(Func<bool> done, double seconds, string what) =>
        Assert.True(_play.RunUntil(done, seconds), what);

    [Theory]
    [InlineData(Enumerators.Level.CAR_3, 1)]
    [InlineData(Enumerators.Level.CAR_6, 2)]
    public void With_the_help_on_taps_alone_repair_the_car_in_both_stages_and_the_design_stage_works_as_ever(Enumerators.Level level, int layout)
    {
        Settings.Current.SetTapToUse(true);
        var car = _play.StartLevel(level, layout);

        // The first stage: a tap on a tool, then a tap on each of its targets.
        foreach (var tool in PlaythroughDriver.FirstTools)
        {
            // Loops over a copy, so a repair that changes the table's list cannot break the loop.
            foreach (var target in car.RepairsFirst[tool].ToList())
            {
                if (target.IsRepair) continue;
                // The tool is tapped only when the helper holds nothing: before the first target,
                // or if it was let go between two targets.
                if (Helper.Tool == null)
                {
                    // Waits for all the first-stage tools, not just this one, so none is still
                    // travelling when the next is picked.
                    Settle(() => PlaythroughDriver.FirstTools.All(t => _play.Button(t).IsHome), 5, "the tools never all got home");
                    Tap(_play.CenterOf(_play.Button(tool).SceneObject));
                    Assert.Same(_play.Button(tool), Helper.Tool);
                    Assert.False(_play.Button(tool).IsHome);
                }
                Tap(_play.At(car, target));
                Settle(() => target.IsRepair, 15, $"{tool} never repaired {target.SceneObject.Name} by a tap");
                _play.Wait(0.3);
            }
            // No tap sends the tool back here: after its last target it has to go home by itself.
            Settle(() => _play.Button(tool).IsHome, 5, $"the {tool} never went home");
        }
        _play.PressNext(Enumerators.StateRepair.Second, 4);
        _play.WaitToolsFree(car);

        // The underside: the same, and the wire display's ends joined by a tap on the end and one on its slot.
        var second = new[] { Enumerators.ToolsSecond.WRENCH, Enumerators.ToolsSecond.SPRAY_WITH_OIL, Enumerators.ToolsSecond.METAL_BRUSH, Enumerators.ToolsSecond.WIRE };
        foreach (var tool in second)
        {
            foreach (var target in car.RepairsSecondTable[tool].ToList())
            {
                if (target.IsRepair) continue;
                var button = _play.Tool(tool);
                if (Helper.Tool == null)
                {
                    // For these tools, home means inactive and hanging under their own HomeSlot
                    // again; both must hold.
                    Settle(() => second.All(t => !_play.Tool(t).isActive && _play.Tool(t).Transform.Parent == _play.Tool(t).HomeSlot), 5, "the underside tools never all got home");
                    Tap(_play.CenterOf(button.SceneObject));
                    Assert.Same(button, Helper.Tool);
                }
                Tap(_play.CenterOf(target.SceneObject));
                // A tap on a wire target opens a display first, and its three pairs have to be
                // joined before the target can count as repaired.
                if (tool == Enumerators.ToolsSecond.WIRE)
                {
                    var display = PlaythroughDriver.Display;
                    Settle(() => display.BackButtonObject!.SceneObject.ActiveSelf, 5, "the wire display never opened");
                    foreach (var (end, slot) in new[] { ("Red_1/Image", "Red_2"), ("Green_1/Image", "Green_2"), ("Blu_1/Image", "Blu_2") })
                    {
                        Tap(_play.CenterOf(display.Display!.Find(end)!.SceneObject));
                        Tap(_play.CenterOf(display.Display!.Find(slot)!.SceneObject));
                        _play.Wait(0.3);
                    }
                    // Back is not tapped, so the display has to close by itself after the third
                    // pair.
                    Settle(() => !display.PageTransform!.SceneObject.ActiveSelf, 5, "the wire display never closed");
                }
                Settle(() => target.IsRepair, 15, $"{tool} never repaired {target.SceneObject.Name} by taps");
                _play.Wait(0.3);
            }
        }
        Settle(() => second.All(t => !_play.Tool(t).isActive && _play.Tool(t).Transform.Parent == _play.Tool(t).HomeSlot), 6, "the underside tools never all got home");
        _play.PressNext(Enumerators.StateRepair.Third, 4);
        _play.Wait(1.0);

        // The design stage is not the helper's: painting, stickers and discs as always.
        var designed = _play.PlayDesignStage(car);
        _play.PressNext(Enumerators.StateRepair.Finish, 4);
        var result = _play.DriveOff(car, designed);
        Assert.True(result.DroveAsDesigned);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, _g.State);
    }

    [Fact]
    public void Off_by_default_a_tap_on_a_tool_picks_nothing_up()
    {
        Assert.False(Settings.Current.TapToUse);
        var car = _play.StartLevel(Enumerators.Level.CAR_1, 1);
        Tap(_play.CenterOf(_play.Button(Enumerators.Tools.MOLOTOK).SceneObject));
        // A second of game time, so that a pickup starting late would show up too.
        _play.Wait(1);
        Assert.Null(Helper.Tool);
        Assert.True(_play.Button(Enumerators.Tools.MOLOTOK).IsHome);
        Assert.All(car.RepairsFirst[Enumerators.Tools.MOLOTOK], t => Assert.False(t.IsRepair));
    }

    [Fact]
    public void A_tap_beside_the_targets_puts_the_tool_back()
    {
        Settings.Current.SetTapToUse(true);
        _play.StartLevel(Enumerators.Level.CAR_1, 1);
        var hammer = _play.Button(Enumerators.Tools.MOLOTOK);
        Tap(_play.CenterOf(hammer.SceneObject));
        _play.Wait(0.5);
        Assert.False(hammer.IsHome);
        // Screen y grows upwards, so this is 200 below the top near the left edge: (20, 520) on a
        // screen 720 high.
        Tap(new Vector2(20, _g.Scene.Screen.Height - 200));
        Assert.True(_play.RunUntil(() => hammer.IsHome, 3));
        Assert.Null(Helper.Tool);
    }
}
