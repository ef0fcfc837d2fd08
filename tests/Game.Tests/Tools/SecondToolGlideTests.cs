using TinyGarage.Game.Tests.Level;
using TinyGarage.Playthrough;
using VantorProject;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>An underside tool let go glides back into its slot, whatever happened on its way.</summary>
public class SecondToolGlideTests
{
    [Fact]
    public void The_wrench_let_go_on_the_last_bolt_and_next_tapped_at_once_rests_in_its_slot_afterwards()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_2, 2);
        var wrench = s.Tool(Enumerators.ToolsSecond.WRENCH);
        var local = wrench.Transform.LocalPosition;
        var bolts = s.Targets(Enumerators.ToolsSecond.WRENCH);
        foreach (var t in s.Car.RepairsSecondTable.Values.SelectMany(l => l)) t.IsRepair = t != bolts[0];

        // The last bolt turned: Next comes up while the wrench is still gliding home, and the child taps it at once, so
        // the tool bar slides away under the gliding wrench.
        s.Carry(Enumerators.ToolsSecond.WRENCH, s.At(bolts[0]));
        s.Host.Release();
        Assert.True(s.Host.RunUntil(() => s.G.GamePage.ButtonActiv(), 4), "Next came up");
        Assert.True(wrench.isActive, "the wrench is still on its way home");
        s.G.TapGameNext();
        Assert.True(s.Host.RunUntil(() => s.Car.StateRepair == Enumerators.StateRepair.Third && !wrench.isActive, 5));

        Assert.Same(wrench.HomeSlot, wrench.Transform.Parent);
        Assert.True(Vector3.Distance(local, wrench.Transform.LocalPosition) < 1f, $"the wrench rests at {wrench.Transform.LocalPosition} in its slot, not at {local}");
    }

    /// <summary>
    /// A child catches each tool on its way home, again and again far from its slot, over a few levels. Each time the
    /// tool is home it rests at its slot's own place, nothing lies over another tool, and the next level is repaired as
    /// the first was. (Were home where the tool was last caught, the tools would drift over each other and over the
    /// targets until a bolt could no longer be reached: after about ten levels of random play.)
    /// </summary>
    [Fact]
    public void Tools_caught_on_their_way_home_over_several_levels_still_rest_in_their_slots_and_every_level_is_repaired()
    {
        Enumerators.ToolsSecond[] tools = [Enumerators.ToolsSecond.WRENCH, Enumerators.ToolsSecond.SPRAY_WITH_OIL, Enumerators.ToolsSecond.METAL_BRUSH];
        var g = new Garage(seed: 11);
        var play = new PlaythroughDriver(new HeadlessPlay(g.Host));
        var slots = new Dictionary<Enumerators.ToolsSecond, Vector3>();
        for (var level = 0; level < 3; level++)
        {
            var car = play.StartLevel(Enumerators.Level.CAR_1, 1);
            Assert.Null(play.CompleteStage(Enumerators.Level.CAR_1, 1));
            Assert.Equal(Enumerators.StateRepair.Second, car.StateRepair);
            play.WaitToolsFree(car);
            foreach (var tool in tools)
            {
                var t = play.Tool(tool);
                slots.TryAdd(tool, t.Transform.LocalPosition);
                // Out over the underside, clear of every target and the knob (a caught tool is in hand and would go to
                // work there), and let go, caught again a few frames into the glide, three times over.
                var far = ClearSpot(g, car, play, (int)tool);
                g.Host.PressAt(play.CenterOf(t.SceneObject));
                play.MoveTo(far, 4);
                for (var catches = 0; catches < 3; catches++)
                {
                    g.Host.Release();
                    g.Host.Step(3);
                    Assert.True(t.isActive, $"{tool} is on its way home");
                    g.Host.PressAt(play.CenterOf(t.SceneObject));
                    play.MoveTo(far - new Vector2(0, 12 * catches), 3);
                }
                g.Host.Release();
                Assert.True(g.Host.RunUntil(() => !t.isActive && t.Transform.Parent == t.HomeSlot, 5), $"{tool} got home");
                Assert.True(Vector3.Distance(slots[tool], t.Transform.LocalPosition) < 1f, $"level {level + 1}: {tool} rests at {t.Transform.LocalPosition}, not at its slot's {slots[tool]}");
            }
            foreach (var tool in tools)
            {
                var t = play.Tool(tool);
                var hit = g.Scene.Events.RaycastObject(play.CenterOf(t.SceneObject))?.Transform;
                while (hit != null && hit != t.Transform) hit = hit.Parent;
                Assert.True(hit != null, $"level {level + 1}: something lies over the {tool}");
            }
            play.Finish(Enumerators.Level.CAR_1, 1);
        }
        Assert.Empty(g.Scene.Errors);
    }

    /// <summary>The n-th point of the underside at least 150 units from every target and the knob.</summary>
    private static Vector2 ClearSpot(Garage g, GameCar car, PlaythroughDriver play, int n)
    {
        var k = g.Scene.Screen.CanvasScale;
        var busy = car.RepairsSecondTable.Values.SelectMany(l => l).Select(t => play.CenterOf(t.SceneObject))
            .Append(play.CenterOf(car.RepairSecond!.Find("Knob")!.SceneObject)).ToList();
        var (w, h) = (g.Scene.Screen.Width, g.Scene.Screen.Height);
        var clear = new List<Vector2>();
        for (var y = 0.25f; y <= 0.75f; y += 0.05f)
            for (var x = 0.15f; x <= 0.85f; x += 0.05f)
            {
                var p = new Vector2(w * x, h * y);
                if (busy.All(b => Vector2.Distance(b, p) >= 150 * k)) clear.Add(p);
            }
        Assert.True(clear.Count > n, "the underside has room away from its targets");
        return clear[n * clear.Count / 4];
    }
}
