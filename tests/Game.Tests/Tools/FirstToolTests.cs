/*
 * Follows each first-stage tool through pick-up, carrying, work on a target, interruption and the
 * way home, with times and positions measured frame by frame. Each test presses a tool through
 * FirstStage, moves onto a target, lets simulated time pass and reads the state of the target,
 * button, cursor and gauge. Order matters: a tool must be pressed before its targets react, and
 * must be home before it can be pressed again. FirstStage.MoveTo and MoveOnto travel in several
 * steps, while Host.MoveTo is used where one jump is wanted, so that the path wipes nothing and
 * the frames can be counted.
 */
using System.Numerics;
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;
using Xunit;
using static VantorProject.Enumerators;
using Tool = VantorProject.Enumerators.Tools;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>The five first-stage tools, as a child uses them: picking up, carrying, letting go, and each tool's work.</summary>
public class FirstToolTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with an
    /// untouched CAR_1.
    /// </summary>
    private readonly FirstStage _s = new();

    /// <summary>
    /// Damage left, from 1 when untouched: the hammer shrinks the picture's scale and the rag
    /// lowers its alpha to 0.
    /// </summary>
    private static float Dent(CarHandle h) => h._image!.Transform.LocalScale.X;
    private static float Dirt(CarHandle h) => h._image!.Color.A;

    [Fact]
    public void Pressing_a_tool_and_lifting_without_moving_shows_it_larger_under_the_finger_then_it_glides_home_smaller_and_snaps_in()
    {
        var slot = _s.Slot(Tool.MOLOTOK);
        var hammer = _s.Press(Tool.MOLOTOK);

        Assert.Same(_s.Cursor, hammer.Transform.Parent);
        Assert.Equal(new Vector3(1.5f), hammer.Transform.LocalScale);
        Assert.Equal(slot, _s.Cursor.Position.Xy());
        // The hammer's face (its working point) is at the finger.
        Assert.True(Vector3.Distance(_s.Cursor.Position, hammer.Transform.TransformPoint(new Vector3(hammer.WorkPoint, 0))) < 0.01f);
        Assert.Equal(Tool.MOLOTOK, _s.G.Game.SelecTool);
        Assert.False(_s.Back.Interactable);

        _s.Lift();
        // A tool has three sizes: 1.5 in the hand, 0.8 on the way home and its own size at rest.
        Assert.Equal(new Vector3(0.8f), hammer.Transform.LocalScale);
        Assert.Equal(Tool.NONE, _s.G.Game.SelecTool);
        // Each distance is taken before its step, so the last entry is the gap that the final
        // frame closed by snapping. The cap of 300 entries ends the loop if the hammer never
        // arrives.
        var distances = new List<float>();
        while (!hammer.IsHome && distances.Count < 300)
        {
            distances.Add(Vector3.Distance(hammer.Transform.Position, hammer.HomePosition));
            _s.Host.Step();
        }

        Assert.True(hammer.IsHome);
        Assert.True(distances[^1] < 0.1f, $"it snapped from {distances[^1]}");
        // Together with the line before, this fixes the snap limit at 0.1: no frame starting
        // closer than that may leave the hammer still gliding. Before the snap, each distance is 1
        // - 10/60, about 0.83, of the one before, so 300 units become 250 and then about 208.
        Assert.All(distances.SkipLast(1), d => Assert.True(d >= 0.1f));
        // Each frame takes clamp(dt × 10) of the remaining way.
        for (var i = 2; i < distances.Count - 1; i++) Assert.Equal(1 - 10f / 60, distances[i] / distances[i - 1], 2);
        Assert.Equal(_s.G.GamePage.ToolFirst[0].Transform.Parent, hammer.Transform.Parent);
        Assert.Equal(0, hammer.Transform.GetSiblingIndex());
        Assert.Equal(slot, _s.Host.CenterOf(hammer.SceneObject));
        Assert.True(_s.Back.Interactable);
    }

    [Fact]
    public void While_a_tool_is_carried_only_its_own_targets_react_and_no_other_tool_button_takes_hits()
    {
        var dent = _s.Target(Tool.MOLOTOK);
        var dirt = _s.Target(Tool.RAG);
        _s.Press(Tool.RAG);

        // The carried rag's own button stops taking hits too, otherwise it would lie under the
        // finger and cover the targets. Of the touch zones, only the rag's are open.
        foreach (var tool in FirstStage.Tools)
        {
            Assert.False(_s.Buttons[tool].Image!.RaycastTarget);
            Assert.All(_s.Car.TuchZoneTool[tool], z => Assert.Equal(tool == Tool.RAG, z.RaycastTarget));
        }
        // Checks the effect as well as the flag: a ray cast at the grease gun's slot must not find
        // its button.
        Assert.NotEqual(_s.Buttons[Tool.GPL].SceneObject, _s.Host.Scene.Events.RaycastObject(_s.Slot(Tool.GPL)));

        _s.MoveOnto(dent);
        _s.Wait(1);
        Assert.Equal(1f, Dent(dent));
        Assert.True(dent.Quest!.Arrow!.SceneObject.ActiveSelf == false);
        Assert.True(dirt.Quest!.Arrow!.SceneObject.ActiveSelf);

        _s.Lift();
        Assert.True(_s.WaitAllHome());
        Assert.All(FirstStage.Tools, t => Assert.True(_s.Buttons[t].Image!.RaycastTarget));
        Assert.All(_s.Car.TuchZoneTool[Tool.RAG], z => Assert.False(z.RaycastTarget));
    }

    [Fact]
    public void The_hammer_takes_a_dent_to_half_in_one_second_keeps_it_when_it_leaves_and_finishes_it_on_return()
    {
        var dent = _s.Target(Tool.MOLOTOK);
        _s.Press(Tool.MOLOTOK);
        _s.MoveOnto(dent);
        Assert.True(_s.Buttons[Tool.MOLOTOK].GetComponent<Animator>()!.GetBool("IsRepair"));
        _s.Wait(1);
        // Five periods of 0.1 bring the dent to 0.5, and one period fewer leaves 0.6, so the range
        // accepts both.
        Assert.InRange(Dent(dent), 0.49f, 0.61f); // the timer service counts a 0.2 s period in whole frames

        _s.MoveTo(_s.Nowhere);
        Assert.False(_s.Buttons[Tool.MOLOTOK].GetComponent<Animator>()!.GetBool("IsRepair"));
        var half = Dent(dent);
        // A full second away from the dent shows that the work has stopped and that the progress
        // does not spring back.
        _s.Wait(1);
        Assert.Equal(half, Dent(dent));

        _s.MoveOnto(dent);
        // Only the remaining half is left to do, so 1.3 seconds are enough; a dent that had
        // started over would need about two.
        Assert.True(_s.Host.RunUntil(() => dent.IsRepair, 1.3), $"the dent is at {Dent(dent)}");
        Assert.True(dent.Quest!.Complict);
        Assert.True(dent.Particles!.IsPlaying);
        Assert.Equal(Vector3.One, dent.Particles.Transform.LossyScale); // the sparkles do not shrink with the dent
        Assert.Same(_s.Cursor, _s.Buttons[Tool.MOLOTOK].Transform.Parent); // two more dents: the hammer stays in hand
        Assert.False(_s.Buttons[Tool.MOLOTOK].isActive);
    }

    [Fact]
    public void The_rag_wipes_on_each_entry_and_for_each_stretch_rubbed_inside_the_dirt()
    {
        var dirt = _s.Target(Tool.RAG);
        _s.Press(Tool.RAG);
        _s.MoveOnto(dirt);
        Assert.Equal(0.9f, Dirt(dirt), 4);
        Assert.True(dirt.Particles!.IsPlaying); // dust while wiping

        // Rubbing to and fro inside: about 277 units of rubbing after the way in from the zone's edge, four or five
        // wipes of 60 units.
        var at = _s.At(dirt);
        // The first stroke is about 27 units and the other five are 50 each, 277 in all. At 60
        // units a wipe that is four wipes, or five with the distance left over from the way in,
        // which takes 0.9 down to 0.5 or 0.4.
        for (var i = 0; i < 6; i++) _s.Host.MoveTo(at + new Vector2(i % 2 == 0 ? 25 : -25, 10));
        // The bounds are slightly wider than 0.4 and 0.5 because repeated subtraction of 0.1
        // leaves rounding errors.
        Assert.InRange(Dirt(dirt), 0.3999f, 0.50001f);
        Assert.False(dirt.IsRepair);

        // Coming onto it again wipes once more, besides what the way out and back rubbed.
        var before = Dirt(dirt);
        _s.MoveTo(at + new Vector2(0, 150), 2);
        _s.MoveOnto(dirt);
        Assert.True(Dirt(dirt) <= before - 0.1f + 1e-4f, $"from {before:0.00} to {Dirt(dirt):0.00}");
        // The dirt is at 0.4 or less here and each pass wipes at least 0.1, so four passes should
        // do; the limit of eight keeps a failure from looping on.
        for (var pass = 0; pass < 8 && !dirt.IsRepair; pass++)
        {
            _s.MoveTo(at + new Vector2(0, 150), 2);
            _s.MoveOnto(dirt);
        }
        Assert.True(dirt.IsRepair);
        Assert.Equal(0f, Dirt(dirt));
        Assert.True(dirt.Particles2!.IsPlaying); // sparkles when clean
    }

    [Fact]
    public void Grease_leaving_within_a_quarter_second_starts_nothing()
    {
        var point = _s.Target(Tool.GPL);
        _s.Press(Tool.GPL);
        _s.MoveOnto(point);
        _s.Wait(0.15);
        _s.MoveTo(_s.Nowhere);
        // The wait runs well past the quarter second, so a start that was only delayed and not
        // cancelled would show in the checks below.
        _s.Wait(1);

        Assert.False(AppManager.QuestManager.isWorking);
        Assert.False(point.Animator!.GetBool("isActiv"));
        Assert.False(point.IsRepair);
        Assert.True(_s.Buttons[Tool.GPL].Image!.Enabled);
    }

    [Fact]
    public void The_grease_gun_let_go_at_work_takes_the_size_of_a_tool_on_its_way_home_and_rests_at_its_own()
    {
        // Read before the press, which enlarges the button, so it holds the size the gun must
        // return to.
        var rest = _s.Buttons[Tool.GPL].Transform.LocalScale;
        var gun = _s.Press(Tool.GPL);
        _s.MoveOnto(_s.Target(Tool.GPL));
        _s.Wait(0.3);
        Assert.False(gun.Image!.Enabled);
        Assert.False(_s.Target(Tool.GPL).Quest!.Arrow!.SceneObject.ActiveSelf, "the point at work still has its arrow over the gun");
        _s.Lift();
        // Lifting does not send the gun home while it works: it stays under the cursor until the
        // point is done, but takes the travelling size at once.
        Assert.Same(_s.Cursor, gun.Transform.Parent);
        Assert.Equal(new Vector3(0.8f), gun.Transform.LocalScale);
        _s.Wait(2);
        Assert.True(_s.WaitAllHome());
        Assert.Equal(rest, gun.Transform.LocalScale);
    }

    [Fact]
    public void Grease_once_started_keeps_the_gun_on_its_point_two_seconds_with_Back_ignored_and_nothing_else_reacting()
    {
        var point = _s.Target(Tool.GPL);
        var gun = _s.Press(Tool.GPL);
        _s.MoveOnto(point);
        _s.Wait(0.3);
        Assert.True(AppManager.QuestManager.isWorking);
        Assert.True(point.Animator!.GetBool("isActiv"));
        Assert.True(point.SceneObject.Find("Image/Work")!.ActiveSelf); // the gun at work on its point
        Assert.False(gun.Image!.Enabled);
        // The lift, Back, a press on another point and a tap on the hammer all follow while the
        // gun works, and the cursor must still be exactly here a second later.
        var parkedAt = _s.Cursor.Position;

        _s.Lift();
        _s.G.TapGameBack();
        _s.Host.PressAt(_s.At(_s.Target(Tool.GPL, 1)));
        _s.Host.Release();
        _s.Host.Tap(_s.Slot(Tool.MOLOTOK));
        _s.Wait(1);
        Assert.Equal(AppState.GAME, _s.G.State);
        Assert.Same(_s.Cursor, gun.Transform.Parent);
        Assert.Equal(parkedAt, _s.Cursor.Position);
        Assert.True(_s.Buttons[Tool.MOLOTOK].IsHome);
        Assert.False(point.IsRepair);

        // About 2.3 seconds have now passed since the arrival, just over the quarter second before
        // the start plus two seconds of work.
        _s.Wait(1);
        Assert.True(point.IsRepair);
        Assert.False(AppManager.QuestManager.isWorking);
        Assert.True(gun.Image.Enabled);
        Assert.True(_s.WaitAllHome());
        Assert.False(_s.Target(Tool.GPL, 1).IsRepair);
        Assert.True(_s.Back.Interactable);
    }

    [Fact]
    public void Pumping_four_seconds_leaving_and_returning_restarts_the_gauge_keeps_the_tyre_and_is_full_after_about_8_57_seconds_once()
    {
        // The valve with index 0 is picked because the overlay below belongs to tire_front_1,
        // which its pumping swells and finally replaces.
        var valve = _s.Targets(Tool.PUMP).First(v => v.indexTire == 0);
        var overlay = _s.G.Object($"CanvasGame/{_s.Car.Level}/ThirdRepair/Tire/tire_front_1/tire_defect").GetComponent<Image>()!;
        var pump = _s.Press(Tool.PUMP);
        Assert.True(pump.PumpIcon!.Enabled);
        Assert.False(pump.Image!.Enabled);
        _s.Host.MoveTo(_s.At(valve));
        var parked = _s.Car.ObjectLevel!.TransformPoint(valve.PosPump[0]);
        Assert.Equal(parked, _s.Cursor.Position);
        Assert.True(pump.IsStopCursor);
        Assert.True(_s.Psi.IsPump);
        Assert.False(_s.Back.Interactable); // no way out while the gauge works
        // The needle starts at 180 degrees and turns 21 a second, about 0.35 a frame, so the frame
        // of arrival may already show 179.65.
        Assert.InRange(MathUtil.ToEuler(_s.Psi.Arrow!.LocalRotation).Z, 179.6f, 180f);

        _s.Host.MoveTo(_s.At(valve) + new Vector2(8, 6)); // moving inside the valve does not move the pump
        Assert.Equal(parked, _s.Cursor.Position);
        _s.Wait(4);
        var grown = overlay.Transform.LocalScale.X;
        Assert.InRange(grown, 1.03f, 1.04f);

        _s.MoveTo(_s.Nowhere);
        Assert.False(_s.G.Object("CanvasPopup/PSI_Popup").ActiveSelf);
        Assert.False(_s.Psi.IsPump);
        Assert.Equal(_s.Nowhere, _s.Cursor.Position.Xy()); // the pump follows again

        _s.Host.MoveTo(_s.At(valve));
        // The needle is back at its start while the tyre keeps its growth, so the return needs the
        // full time again and not just the remaining part.
        Assert.InRange(MathUtil.ToEuler(_s.Psi.Arrow.LocalRotation).Z, 179.6f, 180f);
        Assert.Equal(grown, overlay.Transform.LocalScale.X, 3);
        var start = _s.G.Seconds;
        Assert.True(_s.Host.RunUntil(() => valve.IsRepair, 12));
        // 180 degrees at 21 a second take about 8.57 seconds; the tolerance of 0.05 is three
        // frames at 60 a second.
        Assert.InRange(_s.G.Seconds - start, 180 / 21.0 - 0.05, 180 / 21.0 + 0.05);

        Assert.False(overlay.Enabled);
        Assert.True(_s.Car.TireFront1!.Enabled && _s.Car.TireFront1.SceneObject.ActiveInHierarchy);
        Assert.True(_s.Car.TireBack3!.Enabled && _s.Car.TireBack3.SceneObject.ActiveInHierarchy);
        // With Handle null the gauge no longer holds a valve, so it cannot report this one a
        // second time.
        Assert.Null(_s.Psi.Handle);
        Assert.True(valve.Particles!.IsPlaying);

        // Reported once: the gauge has let the valve go, and a later visit does not start it again.
        _s.MoveTo(_s.Nowhere);
        _s.MoveOnto(valve);
        _s.Wait(1);
        Assert.False(_s.Psi.IsPump);
        Assert.False(_s.G.Object("CanvasPopup/PSI_Popup").ActiveSelf);
        Assert.Same(_s.Cursor, pump.Transform.Parent); // the other valve still waits: the pump stays in hand
        Assert.False(pump.IsStopCursor);
    }

    [Fact]
    public void Releasing_the_pump_while_the_gauge_runs_hides_it_and_stops_its_sound_at_once()
    {
        var valve = _s.Target(Tool.PUMP);
        _s.Press(Tool.PUMP);
        _s.MoveOnto(valve);
        _s.Wait(1);
        Assert.True(_s.G.LastSound(SoundCode.USE_TOOL_PUMP)!.IsPlaying);

        // No wait stands between the lift and the next two checks, so the popup and the sound must
        // end with the release and not when the pump gets home.
        _s.Lift();
        Assert.False(_s.G.Object("CanvasPopup/PSI_Popup").ActiveSelf);
        Assert.False(_s.G.LastSound(SoundCode.USE_TOOL_PUMP)!.IsPlaying);
        Assert.True(_s.WaitAllHome());
        Assert.True(_s.Buttons[Tool.PUMP].Image!.Enabled);
        Assert.False(_s.Buttons[Tool.PUMP].PumpIcon!.Enabled);
    }

    [Fact]
    public void An_uninterrupted_fill_ends_after_about_8_57_seconds_and_the_nozzle_goes_home_ticked_off()
    {
        var filler = _s.Target(Tool.GAS);
        var nozzle = _s.Press(Tool.GAS);
        _s.MoveOnto(filler);
        Assert.Equal(_s.Car.ObjectLevel!.TransformPoint(filler.PosGas), _s.Cursor.Position);
        Assert.True(nozzle.FuelFlow!.ActiveSelf);
        var start = _s.G.Seconds;
        Assert.True(_s.Host.RunUntil(() => filler.IsRepair, 12));
        Assert.InRange(_s.G.Seconds - start, 180 / 21.0 - 0.05, 180 / 21.0 + 0.05);

        Assert.False(nozzle.FuelFlow.ActiveSelf);
        Assert.False(filler._image!.Enabled);
        Assert.True(nozzle.isActive); // the only filler: the nozzle goes home with the finger still down
        Assert.True(_s.WaitAllHome());
        Assert.True(_s.G.GamePage.OkMarks["GAS"].ActiveSelf);
        // A finished tool's ClickPoint is disabled, whereas one put back with work left stays
        // enabled.
        Assert.False(nozzle.Enabled);
    }

    [Fact]
    public void Filling_four_seconds_at_60_frames_then_leaving_and_returning_restarts_the_needle_at_108_degrees()
    {
        var filler = _s.Target(Tool.GAS);
        _s.Press(Tool.GAS);
        _s.Host.MoveTo(_s.At(filler));
        _s.Host.Step(239); // with the frame of arrival, 240 frames of filling
        // Four seconds at 21 degrees bring the needle from 180 to 96; the margins allow about one
        // frame below that.
        Assert.InRange(Needle(), 180f - 4 * 21f - 0.4f, 180f - 4 * 21f + 0.1f);

        _s.Host.MoveTo(_s.Nowhere);
        // Unlike the pump's gauge, this one keeps part of its progress: it takes up again at 108
        // degrees, neither at 180 nor at the 96 it had reached.
        Assert.InRange(_s.Gas.RememberedAngles.Z, 107.9f, 108.1f);
        _s.Host.MoveTo(_s.At(filler));
        // The lower bound leaves room for the frame of arrival, which may already turn the needle
        // by 0.35 degrees.
        Assert.InRange(Needle(), 107.5f, 108.1f);
        Assert.False(filler.IsRepair);

        float Needle() => MathUtil.ToEuler(_s.Gas.Arrow!.LocalRotation).Z;
    }

    [Fact]
    public void The_last_dent_sends_the_hammer_home_with_the_finger_still_down_and_ticks_it_off()
    {
        var hammer = _s.Press(Tool.MOLOTOK);
        var dents = _s.Targets(Tool.MOLOTOK);
        for (var i = 0; i < dents.Count; i++)
        {
            _s.MoveOnto(dents[i]);
            Assert.True(_s.Host.RunUntil(() => dents[i].IsRepair, 3));
            if (i < dents.Count - 1) Assert.Same(_s.Cursor, hammer.Transform.Parent);
        }
        // The finger has not been lifted since the press, so the repair of the last dent alone has
        // started the glide.
        Assert.True(_s.Host.Scene.Events.PointerHeld);
        Assert.True(hammer.isActive);
        Assert.True(_s.Host.RunUntil(() => hammer.IsHome, 3));
        Assert.True(_s.Host.Scene.Events.PointerHeld);
        Assert.True(_s.G.GamePage.OkMarks["MOLOTOK"].ActiveSelf);
        Assert.False(hammer.Enabled);

        _s.Lift();
        _s.Press(Tool.MOLOTOK);
        Assert.True(hammer.IsHome); // a finished tool is not picked up again
    }

    [Fact]
    public void Completing_all_five_tools_shows_Next_and_Next_leads_to_the_underside()
    {
        // Next is checked before each tool, so it must stay hidden until the fifth one is done.
        foreach (var tool in FirstStage.Tools)
        {
            Assert.False(_s.G.GamePage.ButtonActiv());
            _s.Complete(tool);
        }
        Assert.True(_s.G.GamePage.ButtonActiv());
        Assert.True(_s.Car.IsFirstRepair);

        _s.G.TapGameNext();
        _s.Wait(2.1);
        Assert.Equal(StateRepair.Second, _s.Car.StateRepair);
        Assert.True(_s.Car.RepairSecond!.SceneObject.ActiveInHierarchy);
    }
}
