/*
 * Drives the pump and the nozzle onto their targets and compares where the cursor stops with where
 * the target stands, within 0.01 units. StageIn builds a FirstStage, resizes its screen and runs
 * two frames, and only then do the tests read positions. The last test needs no finger: it goes
 * through the levels and checks that the parking points stored on the valves and the filler match
 * the places of those objects.
 */
using System.Numerics;
using TinyGarage.Engine;
using VantorProject;
using Xunit;
using Tool = VantorProject.Enumerators.Tools;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>The pump parks on its valve and the nozzle on the filler whatever shape the window has, and a tool finds its slot.</summary>
public class FirstParkingTests
{
    /// <summary>
    /// Two windows share the 16:9 shape at different sizes; the others are narrower (1.25) and
    /// wider (2.4).
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1920, 1080 }, { 1000, 800 }, { 2400, 1000 } };

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, found {actual}");

    private static FirstStage StageIn(int width, int height, Enumerators.Level level = Enumerators.Level.CAR_4)
    {
        var s = new FirstStage(level);
        s.Host.Scene.Screen.Width = width;
        s.Host.Scene.Screen.Height = height;
        s.Host.Step(2);
        return s;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_pump_parks_its_hose_tip_on_each_valve_and_the_gauge_stands_55_units_above_the_finger(int width, int height)
    {
        var s = StageIn(width, height);
        var scale = AppManager.UiManager.Canvas.Transform.LossyScale.X;
        foreach (var valve in s.Targets(Tool.PUMP))
        {
            s.Press(Tool.PUMP);
            // Ten canvas units beside the valve separates the two rules: the hose tip must stop on
            // the valve, while the dial must follow the finger.
            var finger = s.At(valve) + new Vector2(10 * scale, 0);
            s.Host.MoveTo(finger);

            Near(s.At(valve), s.Cursor.Position.Xy());
            var dial = s.Psi.Display!.Position.Xy();
            Assert.Equal(finger.X, dial.X, 1);
            Assert.Equal(finger.Y + 55 * scale, dial.Y, 1);
            // The tool must be back in its slot before the next valve, because Press puts the
            // finger on the slot.
            s.Lift();
            Assert.True(s.WaitAllHome());
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_nozzle_parks_its_spout_on_the_filler_and_every_tool_glides_back_into_its_slot(int width, int height)
    {
        var s = StageIn(width, height);
        var filler = s.Target(Tool.GAS);
        s.Press(Tool.GAS);
        s.Host.MoveTo(s.At(filler));
        Near(s.At(filler), s.Cursor.Position.Xy());
        s.Lift();
        Assert.True(s.WaitAllHome());
        Near(s.Slot(Tool.GAS), s.Host.CenterOf(s.Buttons[Tool.GAS].SceneObject));
    }

    [Fact]
    public void Each_valve_fills_the_pair_of_the_wheel_it_stands_by_and_every_pair_has_a_parking_place()
    {
        foreach (var level in Enum.GetValues<Enumerators.Level>())
        {
            var s = new FirstStage(level);
            var valves = s.Targets(Tool.PUMP);
            Assert.Equal(new[] { 0, 1 }, valves.Select(v => v.indexTire).Order());
            foreach (var valve in valves)
            {
                Assert.Equal(2, valve.PosPump.Length);
                var tyre = valve.indexTire == 0 ? s.Car.TireFront1! : s.Car.TireFront2!;
                var other = valve.indexTire == 0 ? s.Car.TireFront2! : s.Car.TireFront1!;
                var at = valve.Transform.Position;
                Assert.True(Vector3.Distance(at, tyre.Transform.Position) < Vector3.Distance(at, other.Transform.Position), $"{level} {valve.Name}");
                // PosPump is local to ObjectLevel and indexed by indexTire, so valve 1 is checked
                // against its entry 1.
                Near(at.Xy(), s.Car.ObjectLevel!.TransformPoint(valve.PosPump[valve.indexTire]).Xy());
            }
            Near(s.Target(Tool.GAS).Transform.Position.Xy(), s.Car.ObjectLevel!.TransformPoint(s.Target(Tool.GAS).PosGas).Xy());
        }
    }
}
