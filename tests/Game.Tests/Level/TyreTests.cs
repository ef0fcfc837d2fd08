/*
 * Checks pumping, where a pair index selects the front and back tyre on which RepairTire grows the
 * flat overlay a little per call. RepairTire never finishes the job: complictPump hides the
 * overlays and shows the full tyres.
 */
using System.Numerics;
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Level;

public class TyreTests
{
    private static Image Overlay(Garage g, string wheel) =>
        g.Object($"CanvasGame/{g.Car!.Level}/ThirdRepair/Tire/{wheel}/tire_defect").GetComponent<Image>()!;

    [Fact]
    public void Pumping_grows_the_flat_pair_until_just_below_full_and_a_full_tyre_replaces_it()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_2);
        var front = Overlay(g, "tire_front_1");
        var back = Overlay(g, "tire_back_1");
        var other = Overlay(g, "tire_front_2");
        Assert.Equal(Vector3.One, front.Transform.LocalScale);

        // Growing from 1 to 1.05 by 1/60/110 per frame takes about 330 frames, so 400 also proves
        // that growth stops.
        for (var i = 0; i < 400; i++)
        {
            car.RepairTire(0);
            g.Host.Step();
        }
        var s = front.Transform.LocalScale;
        // The scale halts within one growth step below 1.05, with 0.0001 allowed for rounding, so
        // between about 1.04975 and 1.05.
        Assert.InRange(s.X, 1.05f - 1f / 60 / 110 - 1e-4f, 1.05f - 1e-6f);
        Assert.Equal(s, back.Transform.LocalScale);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);

        car.complictPump(0);
        Assert.False(front.Enabled);
        Assert.False(back.Enabled);
        Assert.Equal(Vector3.Zero, front.Transform.LocalScale);
        Assert.True(car.TireFront1!.Enabled);
        Assert.True(car.TireBack3!.Enabled);
        // The full tyre takes over at 1.05, so there is no visible jump in size.
        Assert.Equal(new Vector3(1.05f), car.TireFront1.Transform.LocalScale);
        Assert.False(car.TireFront2!.Enabled);
    }

    [Fact]
    public void Pumping_a_pair_whose_overlay_is_off_does_nothing_and_an_unknown_pair_is_ignored()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_6);
        var front = Overlay(g, "tire_front_2");
        front.Enabled = false;
        car.RepairTire(1);
        g.Host.Step();
        car.RepairTire(1);
        Assert.Equal(Vector3.One, front.Transform.LocalScale);

        // Only pairs 0 and 1 exist, so index 2 must leave overlays and full tyres untouched.
        car.complictPump(2);
        Assert.True(Overlay(g, "tire_front_1").Enabled);
        Assert.False(car.TireFront1!.Enabled);
        Assert.False(car.TireFront2!.Enabled);
    }
}
