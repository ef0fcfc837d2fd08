/*
 * Checks the opening sequence between picking a car and the first tool bar: the crash, the flat
 * tyres with smoke, then the switch from START to GAME. The tests advance the host frame by frame
 * or with Wait and measure game time from g.Seconds, so timings are compared in simulated seconds
 * with a few frames of slack.
 */
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Level;

public class RollInTests
{
    private const double Frame = 1.0 / 60;

    public static TheoryData<Enumerators.Level> Cars => new(Enumerators.All<Enumerators.Level>());

    [Theory]
    [MemberData(nameof(Cars))]
    public void Picking_a_car_crashes_at_0_8_s_shows_flat_tyres_and_smoke_at_3_4_s_and_the_first_tool_bar_at_6_4_s(Enumerators.Level level)
    {
        var g = new Garage();
        g.PickCar(level);
        var start = g.Seconds;
        var car = g.Car!;
        Assert.Equal(level, car.Level);
        Assert.Equal(Enumerators.StateRepair.START, car.StateRepair);

        double? crash = null, flat = null, game = null;
        var smoke = false;
        var overlay = g.Object("CanvasGame/" + level + "/ThirdRepair/Tire/tire_front_1/tire_defect").GetComponent<Image>()!;
        // Seven seconds outlasts the last expected event at 6.4 s. The null checks keep the first
        // frame in which each event is seen, and smoke is sampled in the very frame the flat
        // overlay appears.
        while (g.Seconds - start < 7)
        {
            g.Host.Step();
            var t = g.Seconds - start;
            if (crash == null && g.LastSound(Enumerators.SoundCode.CRASH_CAR) is { IsPlaying: true }) crash = t;
            if (flat == null && overlay.Enabled) { flat = t; smoke = g.Game.Smoke!.IsPlaying; }
            if (game == null && g.State == Enumerators.AppState.GAME) game = t;
        }

        // An event may be late by a few frames but never early: with 1/60 s frames the windows end
        // near 0.833, 3.45 and 6.467 s.
        Assert.InRange(crash!.Value, 0.8, 0.8 + 2 * Frame);
        Assert.InRange(flat!.Value, 3.4, 3.4 + 3 * Frame);
        Assert.InRange(game!.Value, 6.4, 6.4 + 4 * Frame);
        Assert.True(smoke, "the smoke plays when the tyres go flat");
        Assert.Equal(0f, g.Game.StartPage!.Animator!.Speed);
        Assert.Equal(Enumerators.StateRepair.First, car.StateRepair);
        Assert.All(g.GamePage.ToolFirst, b => Assert.True(b.ActiveInHierarchy));
        Assert.All(g.GamePage.ToolSecond.Concat(g.GamePage.ToolThird), b => Assert.False(b.ActiveInHierarchy));
        Assert.Equal(Enumerators.AnimationCar.IDLE, car.AnimationControllCar!.StatAnimation);
    }

    [Fact]
    public void The_animated_car_drives_in_from_the_left_and_stops_where_the_car_template_stands()
    {
        var g = new Garage();
        g.PickCar(Enumerators.Level.CAR_3);
        var body = g.Car!.AnimationCarObject!.Transform;
        Assert.True(body.Position.X < -10, "the car starts off screen to the left");
        g.Wait(3.4);
        var cam = g.Scene.MainCamera!;
        // The template is a UI rectangle and the animated car a world object, so both centres are
        // converted to screen coordinates before the distance is taken.
        var templateCentre = g.Car.ObjectLevel!.SceneObject.Rect!.LocalToScreen(default);
        var carCentre = cam.WorldToScreen(body.Position);
        Assert.True(System.Numerics.Vector2.Distance(templateCentre, carCentre) < 3, $"car at {carCentre}, template at {templateCentre}");
    }

    [Fact]
    public void Next_state_during_the_roll_in_changes_nothing()
    {
        var g = new Garage();
        g.PickCar(Enumerators.Level.CAR_1);
        // One second falls after the crash but well before the first stage opens at 6.4 s.
        g.Wait(1);
        g.Car!.NextState();
        Assert.Equal(Enumerators.StateRepair.START, g.Car.StateRepair);
        Assert.Equal(Enumerators.AppState.START, g.State);
    }
}
