using System.Numerics;
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Design;

/// <summary>What the child made is what drives away, and nothing of it is left for the next play of the same car.</summary>
public class SevenCarsDesignTests
{
    public static TheoryData<Enumerators.Level> Cars => new(Enumerators.All<Enumerators.Level>());

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_painted_stickered_car_with_new_discs_drives_away_as_made_and_comes_back_unpainted(Enumerators.Level level)
    {
        var d = DesignStage.Enter(level);
        var car = d.Car;
        var original = d.Picture.GetPixels();
        Assert.Equal(car.PixelsBack, original);
        var mid = d.MiddleOfBody();

        // Paint a stroke, rub a sticker over the whole body, choose the fourth disc.
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(5);
        d.Line(mid - new Vector2(60, 0), mid + new Vector2(60, 0));
        var painted = d.Picture.GetPixels();
        Assert.True(DesignStage.Changed(original, painted) > 300, "the stroke painted the body");
        d.TapTool(Enumerators.ToolsThird.PAINT_STICKERS);
        d.TapSticker(3);
        int w = d.Picture.Width, h = d.Picture.Height;
        for (var y = 20; y < h - 20; y += 40) d.Line(new Vector2(10, y), new Vector2(w - 10, y), 30);
        var designed = d.Picture.GetPixels();
        Assert.True(DesignStage.Changed(painted, designed) > 100, "the sticker was rubbed on");
        d.TapTool(Enumerators.ToolsThird.SUBSTITUTION);
        d.TapDisc(4);
        var disc = d.G.Object(d.CarPath + "/ThirdRepair/Tire/tire_front_1/disk").GetComponent<Image>()!.Sprite!;
        var backImage = d.Back;
        var paint = d.Paint;
        var stickers = d.Stickers;

        // Next: 2 s later the finish, with the driving car wearing exactly the design and the disc.
        d.G.TapGameNext();
        d.G.Wait(2.05);
        Assert.Equal(Enumerators.StateRepair.Finish, car.StateRepair);
        var driving = car.CarSpriteRenderer!.Sprite!.Texture;
        Assert.Equal(designed, driving.GetPixels());
        Assert.True(driving.Version > 0, "the driving car's texture was uploaded");
        Assert.Same(disc, car.AnimationCarObject!.Find("trie_Front_1/vehicle_disk_0")!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(disc, car.AnimationCarObject!.Find("trie_Front_2/vehicle_disk_0")!.GetComponent<SpriteRenderer>()!.Sprite);
        // The disc keeps the wheel's size on the driving car.
        var startDisc = car.AnimationCarObject!.Find("TyreBack_1")!.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal(startDisc.Rect.Width / startDisc.PixelsPerUnit, disc.Rect.Width / disc.PixelsPerUnit, 2);

        // Back on the finish popup (once it takes presses): the car drives off, and the garage comes back with the
        // driving car restored.
        d.G.WaitOutTapGuard();
        d.G.Host.Tap("CanvasPopup/FinishPopup/Button_Back/Button_Back");
        d.G.Wait(2.6);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, d.G.State);
        Assert.Equal(original, driving.GetPixels());
        // Nothing of the level holds an editable copy any more, so the copies can be collected.
        Assert.Null(paint.TexBackground);
        Assert.Null(stickers.TexBackground);
        Assert.Equal(original, backImage.Sprite!.Texture.GetPixels());
        Assert.Equal(0, backImage.Sprite.Texture.Version);

        // The same car again: its body is the unpainted picture and its discs the starting ones.
        d.G.WaitOutTapGuard();
        d.G.TapCar((int)level);
        Assert.True(d.G.Host.RunUntil(() => d.G.State == Enumerators.AppState.GAME, 12));
        var again = d.G.Object(d.CarPath + "/ThirdRepair/Back").GetComponent<Image>()!.Sprite!.Texture;
        Assert.Equal(original, again.GetPixels());
        Assert.NotSame(disc, d.G.Object(d.CarPath + "/ThirdRepair/Tire/tire_front_1/disk").GetComponent<Image>()!.Sprite);
    }
}
