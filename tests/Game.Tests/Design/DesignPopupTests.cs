using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Design;

public class DesignPopupTests
{
    [Fact]
    public void The_palette_has_ten_opaque_colours_and_colour_3_is_the_deep_red()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_1);
        var palette = d.Popup<PalitraColor>(Enumerators.Popup.COLORS);
        var c3 = palette.GeColor(Enumerators.Colors.COLOR_3);
        Assert.Equal(0.8118, c3.R, 4);
        Assert.Equal(0.0667, c3.G, 4);
        Assert.Equal(0.0667, c3.B, 4);
        Assert.Equal(1f, c3.A);
        var all = Enumerators.All<Enumerators.Colors>().Select(palette.GeColor).ToList();
        Assert.Equal(10, all.Distinct().Count());
        Assert.All(all, c => Assert.Equal(1f, c.A));
        Assert.Equal(Color.White, palette.GeColor((Enumerators.Colors)42));
    }

    /// <summary>Frames from the show until the first button reaches full size.</summary>
    private static int GrowFrames(DesignStage d, DesignPopup popup, int limit = 60)
    {
        for (var frames = 0; frames <= limit; frames++)
        {
            if (popup.Buttons[0].LocalScale.X >= 1f) return frames;
            d.G.Host.Step();
        }
        return -1;
    }

    /// <summary>Each row: the tool whose popup is shown, the frames of the first showing, and of a later one.</summary>
    [Theory]
    [InlineData(Enumerators.ToolsThird.PAINTING, 18, 20)]
    [InlineData(Enumerators.ToolsThird.PAINT_STICKERS, 18, 20)]
    [InlineData(Enumerators.ToolsThird.SUBSTITUTION, 20, 20)]
    public void The_choices_grow_in_from_their_set_up_size_once_and_from_nothing_after_any_hide(Enumerators.ToolsThird tool, int first, int later)
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_2);
        var key = tool switch
        {
            Enumerators.ToolsThird.PAINTING => Enumerators.Popup.COLORS,
            Enumerators.ToolsThird.PAINT_STICKERS => Enumerators.Popup.STICKER,
            _ => Enumerators.Popup.SUBSTITITION_DISC,
        };
        var popup = d.Popup<DesignPopup>(key);
        // Shown directly, as the page would, before anything has hidden it.
        popup.Show();
        Assert.True(d.Design.IsPause);
        Assert.Equal(first, GrowFrames(d, popup));
        Assert.InRange(popup.Buttons[^1].LocalScale.X, 1f, 1.0001f);
        // The next tick finds the buttons full-size and stops the growth.
        d.G.Host.Step(2);
        popup.Hide();
        Assert.False(d.Design.IsPause);
        Assert.All(popup.Buttons, b => Assert.Equal(0f, b.LocalScale.X));
        popup.Show();
        Assert.Equal(later, GrowFrames(d, popup));
    }

    [Fact]
    public void A_picker_the_page_has_hidden_grows_from_nothing_when_it_is_shown()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_3);
        var colours = d.Popup<DesignPopup>(Enumerators.Popup.COLORS);
        // The sticker button: the page hides the colour and disc pickers, and shows the sticker picker.
        d.G.Host.Tap(DesignStage.ToolButtons[1]);
        Assert.True(d.G.Object("CanvasPopup/Sticker_Popup").ActiveSelf);
        Assert.False(d.G.Object("CanvasPopup/Colors_Popup").ActiveSelf);
        Assert.Equal(Enumerators.ToolsThird.PAINT_STICKERS, d.Design.StateTool);
        Assert.True(d.Design.IsPause);
        Assert.All(colours.Buttons, b => Assert.Equal(0f, b.LocalScale.X));
        d.G.WaitOutTapGuard();
        d.TapSticker(1);
        Assert.False(d.Design.IsPause);
        d.G.Host.Step(30);
        // The colour picker, shown now, starts from nothing: the tap's own two frames grew it by 0.1 so far.
        d.G.Host.Tap(DesignStage.ToolButtons[0]);
        Assert.Equal(0.1f, colours.Buttons[0].LocalScale.X, 4);
        Assert.Equal(Enumerators.ToolsThird.PAINTING, d.Design.StateTool);
    }

    [Fact]
    public void A_choice_made_before_the_growth_ends_closes_at_once_and_the_next_showing_is_full_size()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_4);
        var popup = d.Popup<DesignPopup>(Enumerators.Popup.COLORS);
        // A first showing is over before the picker takes presses, so the choice is made on a second showing, which
        // grows from nothing in 20 frames: 19 frames in, the tap guard is over and the growth is not.
        d.G.Host.Tap(DesignStage.ToolButtons[0]);
        d.G.WaitOutTapGuard();
        d.TapColour(1);
        d.G.Host.Tap(DesignStage.ToolButtons[0]);
        d.G.Host.Step(17);
        Assert.True(popup.Buttons[0].LocalScale.X < 1f, "still growing");
        d.TapColour(2);
        Assert.False(d.G.Object("CanvasPopup/Colors_Popup").ActiveSelf);
        Assert.Equal(1, d.G.SoundObjects(Enumerators.SoundCode.CLICK_2));
        Assert.Equal(0.5f, d.G.LastSound(Enumerators.SoundCode.CLICK_2)!.Volume, 3);
        d.G.Host.Step(30);
        Assert.True(popup.Buttons[0].LocalScale.X >= 1f, "the growth runs on while hidden");
        // Shown again through the page, which hides the other two pickers first.
        d.G.Host.Tap(DesignStage.ToolButtons[0]);
        Assert.True(popup.Buttons[0].LocalScale.X >= 1f);
    }

    [Fact]
    public void A_disc_whose_picture_did_not_load_leaves_its_button_without_effect_and_the_others_working()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_5);
        var button = d.G.Object("CanvasPopup/Disc_Popup/Disc_Popup/Button_Disc_3").GetComponent<Image>()!;
        var keep = button.Sprite;
        try
        {
            button.Sprite = null;
            // The popup builds its buttons once; a broken picture is what it would have found then.
            var broken = new ButtonDisc(null, d.Popup<SubstitutionDiscPopup>(Enumerators.Popup.SUBSTITITION_DISC));
            d.TapTool(Enumerators.ToolsThird.SUBSTITUTION);
            var wheel = d.G.Object(d.CarPath + "/ThirdRepair/Tire/tire_front_1/disk").GetComponent<Image>()!;
            var before = wheel.Sprite;
            broken.SetDisc();
            Assert.Same(before, wheel.Sprite);
            Assert.True(d.G.Object("CanvasPopup/Disc_Popup").ActiveSelf);
            d.TapDisc(5);
            Assert.NotSame(before, wheel.Sprite);
        }
        finally { button.Sprite = keep; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picker_left_open_when_the_stage_ends_closes_instead_of_staying_over_the_next_screen(bool next)
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_6);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        Assert.True(d.G.Object("CanvasPopup/Colors_Popup").ActiveSelf);
        if (next)
        {
            d.G.TapGameNext();
            d.G.Wait(2.1);
            Assert.Equal(Enumerators.AppState.FINISH, d.G.State);
        }
        else
        {
            d.G.TapGameBack();
            d.G.Wait(0.5);
            Assert.Equal(Enumerators.AppState.CHOOSE_CAR, d.G.State);
        }
        Assert.False(d.G.Object("CanvasPopup/Colors_Popup").ActiveSelf);
    }

    /// <summary>Each row: the design tool, its popup and the choice button tapped again and again.</summary>
    [Theory]
    [InlineData(Enumerators.ToolsThird.PAINTING, "CanvasPopup/Colors_Popup/Colors_Popup/Button_Color_")]
    [InlineData(Enumerators.ToolsThird.PAINT_STICKERS, "CanvasPopup/Sticker_Popup/Sticker_Popup/Button_Sticker_")]
    [InlineData(Enumerators.ToolsThird.SUBSTITUTION, "CanvasPopup/Disc_Popup/Disc_Popup/Button_Disc_")]
    public void Thirty_picks_leave_no_popup_listed_and_an_open_one_listed_once(Enumerators.ToolsThird tool, string button)
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_4);
        var open = ((UiManager)AppManager.UiManager).ActiveElementsPopup;
        for (var i = 0; i < 30; i++)
        {
            d.TapTool(tool);
            Assert.Single(open);
            d.G.WaitOutTapGuard();
            d.G.Host.Tap(button + (i % 6 + 1));
            Assert.Empty(open);
        }
        // Opened twice without a pick, then left by Back: listed once while open, and not at all afterwards.
        d.TapTool(tool);
        d.TapTool(tool);
        Assert.Single(open);
        d.G.TapGameBack();
        d.G.Wait(1.0);
        Assert.Empty(open);
    }
}
