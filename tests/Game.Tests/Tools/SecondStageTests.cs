/*
 * Plays the second repair stage, the car's underside, with a simulated finger and checks its
 * timing, its locks and its way back to rest. Each test starts its own SecondStage, carries a tool
 * with Carry, goes on with MoveTo or Host, and lets game time pass with Wait or RunUntil. Carry
 * leaves the finger down, so a test must release before the tool can glide home, and WaitHome must
 * come before the same tool is fetched from its slot again. The quest manager's isWorking flag and
 * the display popup are reached through AppManager and show whether a repair is still under way.
 */
using TinyGarage.Engine;
using VantorProject;
using Tool = VantorProject.Enumerators.ToolsSecond;

namespace TinyGarage.Game.Tests.Tools;

public class SecondStageTests
{
    /// <summary>
    /// Pairs every level with layouts 1 to 3, so a newly added level is covered without touching
    /// this list.
    /// </summary>
    public static TheoryData<Enumerators.Level, int> CarsAndLayouts()
    {
        var data = new TheoryData<Enumerators.Level, int>();
        foreach (var level in Enumerators.All<Enumerators.Level>())
            for (var layout = 1; layout <= 3; layout++) data.Add(level, layout);
        return data;
    }

    [Theory]
    [MemberData(nameof(CarsAndLayouts))]
    public void A_child_repairs_the_whole_underside_and_reaches_the_design_stage(Enumerators.Level level, int layout)
    {
        var s = SecondStage.Start(level, layout);
        s.RepairEverything();
        // Checked handle by handle before the car's own flag, so a failure names the path of the
        // target that was left unrepaired.
        Assert.All(s.Car.RepairsSecondTable.Values.SelectMany(l => l), h => Assert.True(h.IsRepair, h.SceneObject.Path));
        Assert.True(s.Car.IsSecondRepair);
        Assert.True(s.G.GamePage.ButtonActiv());
        Assert.All(new[] { "WRENCH", "SPRAY_WITH_OIL", "METAL_BRUSH", "WIRE" }, t => Assert.True(s.G.GamePage.OkMarks[t].ActiveSelf, t));
        Assert.False(AppManager.QuestManager.isWorking);
        s.G.TapGameNext();
        // The third stage must be in place 2.05 s after the next button is tapped.
        s.G.Wait(2.05);
        Assert.Equal(Enumerators.StateRepair.Third, s.Car.StateRepair);
    }

    [Fact]
    public void The_scan_window_rides_40_left_and_30_above_the_finger_and_shows_the_hidden_picture_in_place()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_2, 1);
        var window = s.Car.RepairSecond!.Find("Window_Scan")!;
        var picture = window.Find("Mask_Window/Image_Scan_mask")!;
        var underside = s.Car.RepairSecond.Find("Underside")!;
        foreach (var finger in new[] { new Vector2(500, 400), new Vector2(760, 330), new Vector2(420, 300) })
        {
            // Each round fetches the tool from its slot again, which is why the loop ends with a
            // release and a wait for home.
            s.Carry(Tool.WIRE, finger);
            Assert.True(window.SceneObject.ActiveSelf);
            var canvasScale = s.G.Game.CanvasGame.Transform.LossyScale.X;
            // The offset is in canvas units and the finger in screen pixels, so it is scaled
            // first: at a scale of 0.5, a finger at (500, 400) puts the window's centre at (480,
            // 415).
            var expected = new Vector2(finger.X - 40 * canvasScale, finger.Y + 30 * canvasScale);
            Assert.InRange(Vector2.Distance(s.Host.CenterOf(window.SceneObject), expected), 0, 0.5f);
            // The picture below the lens is the underside's own place: the two pictures lie on each other.
            Assert.InRange(Vector2.Distance(picture.Position.Xy(), underside.Position.Xy()), 0, 0.5f);
            s.Host.Release();
            s.WaitHome(Tool.WIRE);
            Assert.False(window.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Entering_a_broken_wire_parks_the_lens_blinks_five_times_and_opens_the_display_whatever_the_finger_does()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_3, 2);
        var wire = s.Targets(Tool.WIRE)[0];
        var tool = s.Tool(Tool.WIRE);
        var window = s.Car.RepairSecond!.Find("Window_Scan")!;
        s.Carry(Tool.WIRE, s.At(wire));
        Assert.True(AppManager.QuestManager.isWorking);
        // The lens has left the finger and sits exactly on the wire's icon, so there is no
        // tolerance here.
        Assert.Equal(wire.IconWire!.Transform.Position, window.Position);
        var toggles = 0;
        var lit = wire.RedPoint!.Enabled;
        var lifted = false;
        var start = s.G.Seconds;
        // The two second limit ends the loop if the display never opens; the check after it then
        // fails instead of the test hanging.
        while (!s.DisplayUp && s.G.Seconds - start < 2)
        {
            // The finger lifts once, about halfway through the blinking. The tool must stay on the
            // cursor all the same, since an entered wire holds it until the display opens.
            if (!lifted && s.G.Seconds - start > 0.5) { s.Host.Release(); lifted = true; Assert.Equal(s.Cursor, tool.Transform.Parent); }
            else s.Host.Step();
            // Counts changes rather than flashes. Five is odd, so the point ends in the opposite
            // state to its first: it starts dark, goes on, off, on, off, on, and is lit when the
            // display opens.
            if (wire.RedPoint.Enabled != lit) { toggles++; lit = wire.RedPoint.Enabled; }
        }
        Assert.True(s.DisplayUp);
        Assert.InRange(s.G.Seconds - start, 0.95, 1.1);
        Assert.Equal(5, toggles);
        Assert.True(wire.RedPoint.Enabled);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Same(wire, s.Display.Handle);
        s.WaitHome(Tool.WIRE);
        Assert.True(tool.Image!.Enabled);
    }

    [Fact]
    public void The_display_shows_each_of_its_three_variants_over_many_openings_and_never_another()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_1, 1);
        var seen = new HashSet<string>();
        var root = s.Display.PageTransform!;
        // Twelve openings must be enough to meet all three variants at least once.
        for (var i = 0; i < 12; i++)
        {
            AppManager.UiManager.ShowPopup(Enumerators.Popup.DISPLAY_SCAN_POPUP);
            // The back button appears only some time after the popup is shown, so the tap below
            // has to wait for it.
            Assert.True(s.Host.RunUntil(() => s.Display.BackButtonObject!.SceneObject.ActiveSelf, 2));
            var shown = root.Children.Where(c => c.SceneObject.ActiveSelf && c.Name.StartsWith("ScanDisplay_")).Select(c => c.Name).ToList();
            // Exactly one variant may be active at a time; none or two would both fail.
            Assert.Single(shown);
            seen.Add(shown[0]);
            s.Host.Tap(s.Display.BackButtonObject!.SceneObject);
            Assert.True(s.Host.RunUntil(() => !s.DisplayUp, 2));
        }
        // The set has no order of its own, so it is sorted before comparing. A missing variant or
        // a fourth one makes the lists differ.
        Assert.Equal(new[] { "ScanDisplay_1", "ScanDisplay_2", "ScanDisplay_3" }, seen.Order());
    }

    [Fact]
    public void Red_and_green_chime_twice_then_blue_repairs_the_wire_and_the_display_stays_a_second()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_4, 3);
        var wire = s.Targets(Tool.WIRE)[0];
        s.OpenDisplayAt(wire);
        s.DragEnd("Red_1/Image", "Red_2");
        var first = s.G.LastSound(Enumerators.SoundCode.COMPLICT_WIRE);
        Assert.NotNull(first);
        // Dragged from the other side this time: either loose end may be dropped on its partner.
        s.DragEnd("Green_2/Image", "Green_1");
        var second = s.G.LastSound(Enumerators.SoundCode.COMPLICT_WIRE);
        // A different sound object means the chime was played anew, not that the first one was
        // found again.
        Assert.NotSame(first, second);
        Assert.Equal(2, s.Display.Countt);
        Assert.False(wire.IsRepair);
        s.DragEnd("Blu_1/Image", "Blu_2");
        // Still the second chime, so the last join does not play it a third time.
        Assert.Same(second, s.G.LastSound(Enumerators.SoundCode.COMPLICT_WIRE));
        Assert.True(wire.IsRepair);
        Assert.All(s.Display.WholeWires, w => Assert.True(w.Enabled));
        Assert.All(s.Display.BrokenWires, w => Assert.False(w.Enabled));
        // Just short of a second the display must still be up at nearly full size; it then has one
        // more second to close.
        s.G.Wait(0.95);
        Assert.True(s.DisplayUp);
        Assert.Equal(1f, s.Display.Display!.LocalScale.X, 0.05f);
        Assert.True(s.Host.RunUntil(() => !s.DisplayUp, 1));
        Assert.False(AppManager.QuestManager.isWorking);
        Assert.All(s.Display.WholeWires, w => Assert.False(w.Enabled));
    }

    [Fact]
    public void A_wrong_drop_leaves_the_wires_broken_and_back_resets_a_joined_one_for_the_next_opening()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_5, 1);
        var wire = s.Targets(Tool.WIRE)[1];
        s.OpenDisplayAt(wire);
        var d = s.Display.Display!;
        var red = d.Find("Red_1/Image")!;
        var home = red.Position;
        // One drop on another colour's end and one on the wire's own starting place; neither may
        // count as a join, and the end must be back at once.
        foreach (var slot in new[] { "Green_2", "Red_1" })
        {
            s.DragEnd("Red_1/Image", slot);
            Assert.InRange(Vector3.Distance(home, red.Position), 0, 0.01f);
            Assert.True(red.SceneObject.ActiveSelf);
        }
        // The third kind of miss: let go 300 pixels higher, away from its partner.
        s.Host.PressAt(s.At(red.SceneObject));
        s.MoveTo(s.At(red.SceneObject) + new Vector2(0, 300));
        s.Host.Release();
        Assert.InRange(Vector3.Distance(home, red.Position), 0, 0.01f);
        Assert.Equal(0, s.Display.Countt);
        Assert.False(s.Display.RedWire);

        s.DragEnd("Green_1/Image", "Green_2");
        Assert.Equal(1, s.Display.Countt);
        // The game's own back must not leave the level while the display is open. Only the
        // display's back button, tapped below, closes it.
        s.G.TapGameBack();
        s.G.Wait(0.5);
        Assert.Equal(Enumerators.AppState.GAME, s.G.State);
        s.Host.Tap(s.Display.BackButtonObject!.SceneObject);
        Assert.True(s.Host.RunUntil(() => !s.DisplayUp, 2));
        Assert.False(wire.IsRepair);
        Assert.False(AppManager.QuestManager.isWorking);
        // Opening the display again starts with a press on the tool's button, so the tool has to
        // be in its slot first.
        s.WaitHome(Tool.WIRE);

        s.OpenDisplayAt(wire);
        // The green join made before must be forgotten: count, flag, loose ends and both sets of
        // wire pictures are all as at a first opening.
        Assert.Equal(0, s.Display.Countt);
        Assert.False(s.Display.GreenWire);
        Assert.All(s.Display.LooseEndObjects, o => Assert.True(o.ActiveSelf));
        Assert.All(s.Display.BrokenWires, w => Assert.True(w.Enabled));
        Assert.All(s.Display.WholeWires, w => Assert.False(w.Enabled));
    }

    [Fact]
    public void The_wrench_stays_on_its_bolt_2_3_s_whatever_the_finger_does_and_back_waits_until_it_is_home()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_6, 2);
        var bolt = s.Targets(Tool.WRENCH)[0];
        var wrench = s.Tool(Tool.WRENCH);
        s.Carry(Tool.WRENCH, s.At(bolt));
        // Noted while the wrench sits on the bolt; the cursor must still be here after the finger
        // has pressed and dragged elsewhere.
        var parked = s.Cursor.Position;
        s.Host.Release();
        s.Host.PressAt(new Vector2(200, 600));
        s.MoveTo(new Vector2(900, 200), 20);
        s.Host.Release();
        s.G.TapGameBack();
        // Waits 1.6 s rather than the full time, because the moves above, one a frame, have
        // already used part of the 2.3 s. The bolt must still be unturned here and done 0.3 s
        // later.
        s.G.Wait(2.1 - 0.5);
        Assert.False(bolt.IsRepair);
        Assert.Equal(parked, s.Cursor.Position);
        Assert.Equal(s.Cursor, wrench.Transform.Parent);
        // While the bolt turns, the carried wrench is hidden and the bolt's own Wrench child is
        // shown in its place.
        Assert.False(wrench.Image!.Enabled);
        Assert.True(bolt.SceneObject.Find("Wrench")!.ActiveSelf);
        s.G.Wait(0.3);
        Assert.True(bolt.IsRepair);
        Assert.True(wrench.Image.Enabled);
        // The bolt is done but the wrench is not home yet, so this back is still ignored. The same
        // tap after WaitHome leads to the car choice.
        s.G.TapGameBack();
        s.G.Wait(0.5);
        Assert.Equal(Enumerators.AppState.GAME, s.G.State);
        s.WaitHome(Tool.WRENCH);
        Assert.False(AppManager.QuestManager.isWorking);
        s.G.TapGameBack();
        s.G.Wait(0.5);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, s.G.State);
    }

    [Fact]
    public void A_stain_left_at_a_third_or_smaller_is_gone_at_once_when_the_spray_comes_back()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_7, 1);
        var stain = s.Targets(Tool.SPRAY_WITH_OIL)[0];
        s.Carry(Tool.SPRAY_WITH_OIL, s.At(stain));
        s.G.Wait(1.0);
        // Together with the range after 0.7 s more, this pins the shrinking to roughly half a unit
        // of scale a second while the spray is held on the stain.
        Assert.InRange(stain.Stain!.LocalScale.X, 0.45f, 0.65f);
        s.G.Wait(0.7);
        var away = s.At(stain) + new Vector2(0, 200);
        s.MoveTo(away);
        var left = stain.Stain.LocalScale.X;
        // The upper bound keeps the stain below a third, the size from which a return finishes it
        // at once; the lower bound makes sure that it is not already gone.
        Assert.InRange(left, 0.1f, 0.3f);
        s.G.Wait(1);
        // Exact equality: with the spray away, the stain neither shrinks further nor grows back.
        Assert.Equal(left, stain.Stain.LocalScale.X);
        Assert.False(stain.IsRepair);
        s.MoveTo(s.At(stain));
        // No waiting between the return and this check, so coming back is itself what finishes the
        // stain.
        Assert.True(stain.IsRepair);
        Assert.Equal(Vector3.Zero, stain.Stain.LocalScale);
    }

    [Fact]
    public void Rubbing_to_and_fro_inside_a_rust_spot_scrubs_it_off_and_passes_across_it_count_too()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_1, 2);
        var rust = s.Targets(Tool.METAL_BRUSH)[0];
        var centre = s.At(rust);
        s.Carry(Tool.METAL_BRUSH, centre + new Vector2(0, 120));
        s.MoveTo(centre);
        var entered = rust.StainImage!.Color.A;
        // Coming in already scrubs a little, so the alpha is kept as the starting point for the
        // next check instead of assuming full rust.
        Assert.InRange(entered, 0.69f, 0.9001f);
        // A little circling inside (about 150 units of scrubbing) takes two strokes more.
        for (var i = 0; i < 6; i++) s.Host.MoveTo(centre + new Vector2(MathF.Sin(i) * 25, MathF.Cos(i) * 25));
        // The six moves cover about 145 pixels: 25 out from the centre, then five chords of 2 * 25
        // * sin(0.5), about 24 each. They must take off at least 0.2 of alpha, with 1e-4 left for
        // rounding.
        Assert.True(rust.StainImage.Color.A <= entered - 0.2f + 1e-4f, $"from {entered:0.00} to {rust.StainImage.Color.A:0.00}");
        Assert.False(rust.IsRepair);
        // Passes across it and more scrubbing end it.
        for (var pass = 0; pass < 8 && !rust.IsRepair; pass++)
        {
            // A pass goes out of the spot and back in again; the loop stops as soon as the rust is
            // gone and gives up after eight.
            s.MoveTo(centre + new Vector2(0, 120), 2);
            s.MoveTo(centre, 2);
        }
        Assert.True(rust.IsRepair);
        Assert.Equal(0f, rust.StainImage.Color.A);

        // On the next spot, a held brush scrubs nothing; rubbing alone, never leaving it, scrubs it off.
        var next = s.Targets(Tool.METAL_BRUSH)[1];
        var at = s.At(next);
        s.MoveTo(at, 6);
        var still = next.StainImage!.Color.A;
        s.G.Wait(1.0);
        // The brush rests on the spot for a second with the finger down, and the alpha must not
        // change: movement scrubs, time does not.
        Assert.Equal(still, next.StainImage.Color.A);
        // Swings 20 pixels to each side, 40 a move after the first, and never leaves the spot, so
        // only the rubbing can finish it. The limit of 60 moves keeps a failing case from running
        // on.
        for (var i = 0; i < 60 && !next.IsRepair; i++) s.Host.MoveTo(at + new Vector2(i % 2 == 0 ? 20 : -20, 0));
        Assert.True(next.IsRepair, $"after rubbing, the rust is at {next.StainImage.Color.A:0.00}");
    }

    [Fact]
    public void While_the_display_is_up_no_target_reacts_and_back_does_nothing()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_2, 3);
        s.OpenDisplayAt(s.Targets(Tool.WIRE)[0]);
        var stain = s.Targets(Tool.SPRAY_WITH_OIL)[0];
        var before = stain.Stain!.LocalScale;
        s.Carry(Tool.SPRAY_WITH_OIL, s.At(stain));
        s.G.Wait(1);
        s.Host.Release();
        Assert.Equal(before, stain.Stain.LocalScale);
        // Read straight after the release with no wait for a glide, so the spray is in its slot as
        // if it had never been taken.
        Assert.Equal(s.Tool(Tool.SPRAY_WITH_OIL).HomeSlot, s.Tool(Tool.SPRAY_WITH_OIL).Transform.Parent);
        s.G.TapGameBack();
        s.G.Wait(0.6);
        Assert.Equal(Enumerators.AppState.GAME, s.G.State);
        Assert.True(s.DisplayUp);
    }

    [Fact]
    public void A_tool_pressed_again_while_gliding_home_still_comes_to_rest_at_its_slots_own_place()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_3, 3);
        var brush = s.Tool(Tool.METAL_BRUSH);
        var home = brush.HomePosition;
        s.Carry(Tool.METAL_BRUSH, new Vector2(640, 420));
        s.Host.Release();
        s.Host.Step(3);
        var midway = brush.Transform.Position;
        // Guards the test itself: if the brush were already home after three frames, the press
        // below would prove nothing.
        Assert.True(Vector3.Distance(midway, home) > 1f, "the brush should be on its way home");
        s.Host.PressAt(s.At(brush));
        // The home place must not be taken anew from where the brush is when pressed, or it would
        // come to rest halfway.
        Assert.Equal(home, brush.HomePosition);
        s.Host.Release();
        s.WaitHome(Tool.METAL_BRUSH);
        Assert.Equal(brush.HomeSlot, brush.Transform.Parent);
        Assert.InRange(Vector3.Distance(home, brush.Transform.Position), 0, 0.1f);
    }

    [Fact]
    public void Each_touch_zone_is_its_targets_fixed_area_and_takes_the_finger_while_the_stain_shrinks()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_5, 3);
        foreach (var tool in new[] { Tool.WRENCH, Tool.SPRAY_WITH_OIL, Tool.METAL_BRUSH, Tool.WIRE })
            Assert.Equal(s.Targets(tool).Select(h => h.GetComponent<Image>()), s.Car.TuchZoneTool2[tool]);
        var stain = s.Targets(Tool.SPRAY_WITH_OIL)[1];
        var zone = stain.GetComponent<Image>()!;
        var size = zone.RectTransform.Size;
        s.Carry(Tool.SPRAY_WITH_OIL, s.At(stain));
        s.G.Wait(1.2);
        Assert.True(stain.Stain!.LocalScale.X < 0.6f);
        Assert.Equal(size, zone.RectTransform.Size);
        // 0.4 of the width lies inside the zone, which reaches 0.5 from its centre. For a zone 100
        // wide the point is 40 out, while a picture of that width shrunk to 0.6 would end at 30.
        // The canvas scale turns the offset into screen pixels.
        var edge = s.At(stain) + new Vector2(size.X * 0.4f * s.G.Game.CanvasGame.Transform.LossyScale.X, 0);
        Assert.Same(stain.SceneObject, s.Scene().Events.RaycastObject(edge));
    }
}
