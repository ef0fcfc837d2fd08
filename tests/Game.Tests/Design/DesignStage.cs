using System.Numerics;
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using TinyGarage.Playthrough;
using VantorProject;

namespace TinyGarage.Game.Tests.Design;

/// <summary>
/// A car level brought straight to its design stage: the car is picked and rolls in, every repair of the first two
/// stages is marked done and the stage machine is moved on, as Next would. Then a child's design steps.
/// </summary>
public sealed class DesignStage
{
    public static readonly string[] ToolButtons =
    {
        "Canvas/GamePage/Scen_3/Background_button_tool_1/Tool_Button_1_3",
        "Canvas/GamePage/Scen_3/Background_button_tool_2/Tool_Button_2_3",
        "Canvas/GamePage/Scen_3/Background_button_tool_3/Tool_Button_3_3",
    };

    private DesignStage(Garage g, GameCar car)
    {
        G = g;
        Car = car;
    }

    public Garage G { get; }
    public GameCar Car { get; }
    public DesignCar Design => Car.RepairsThird!;
    public string CarPath => "CanvasGame/" + Enumerators.Name(Car.Level);
    public Image Back => G.Object(CarPath + "/ThirdRepair/Back").GetComponent<Image>()!;
    public Texture2D Picture => Back.Sprite!.Texture;
    public PaintCar Paint => (PaintCar)Design.Tool(Enumerators.ToolsThird.PAINTING);
    public PaintStickersCar Stickers => (PaintStickersCar)Design.Tool(Enumerators.ToolsThird.PAINT_STICKERS);

    public static DesignStage Enter(Enumerators.Level level, int screenWidth = 1280, int screenHeight = 720, int seed = 7)
    {
        Drawing.ResetState();
        var g = new Garage(seed);
        g.Scene.Screen.Width = screenWidth;
        g.Scene.Screen.Height = screenHeight;
        g.Host.Step();
        var car = g.StartRepair(level);
        foreach (var h in car.RepairsFirst.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalFirstStat();
        car.NextState();
        foreach (var h in car.RepairsSecondTable.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalSecondStat();
        car.NextState();
        if (car.StateRepair != Enumerators.StateRepair.Third) throw new InvalidOperationException($"the level is in {car.StateRepair}, not the design stage");
        // The car fades in and the design bar slides up.
        g.Wait(1.0);
        return new DesignStage(g, car);
    }

    /// <summary>The screen point over a texture pixel of the car picture.</summary>
    public Vector2 ScreenOf(Vector2 texel) => PlaythroughDriver.ScreenOf(Back, texel);

    /// <summary>Presses on the first texture pixel, moves through the others one frame each, and lets go.</summary>
    public void Stroke(params Vector2[] texels) => new Finger(new HeadlessPlay(G.Host)).Stroke(texels.Select(ScreenOf));

    /// <summary>A straight stroke in steps of a few pixels, as a finger gives it.</summary>
    public void Line(Vector2 from, Vector2 to, int steps = 12) => Stroke(Finger.Steps(from, to, steps).ToArray());

    /// <summary>Taps a design tool button (its popup opens) and lets the choices grow in.</summary>
    public void TapTool(Enumerators.ToolsThird tool)
    {
        G.Host.Tap(ToolButtons[(int)tool]);
        G.Wait(0.5);
    }

    public void TapColour(int n) => G.Host.Tap($"CanvasPopup/Colors_Popup/Colors_Popup/Button_Color_{n}");
    public void TapSticker(int n) => G.Host.Tap($"CanvasPopup/Sticker_Popup/Sticker_Popup/Button_Sticker_{n}");
    public void TapDisc(int n) => G.Host.Tap($"CanvasPopup/Disc_Popup/Disc_Popup/Button_Disc_{n}");

    public T Popup<T>(Enumerators.Popup popup) where T : class => (T)AppManager.UiManager.Get(popup);

    /// <summary>Texture pixels that differ from <paramref name="before"/>.</summary>
    public static int Changed(Color32[] before, Color32[] after)
    {
        var n = 0;
        for (var i = 0; i < before.Length; i++) if (before[i] != after[i]) n++;
        return n;
    }

    /// <summary>A visible texture pixel near the middle of the body, so a stroke from it stays on the car.</summary>
    public Vector2 MiddleOfBody()
    {
        var pixels = Picture.GetPixels();
        int w = Picture.Width, h = Picture.Height;
        for (var d = 0; d < w / 2; d++)
        {
            foreach (var x in new[] { w / 2 - d, w / 2 + d })
            {
                var y = h / 2 + 20;
                if (pixels[y * w + x].A == 255 && pixels[y * w + x + 60].A == 255 && pixels[y * w + x - 60].A == 255) return new Vector2(x, y);
            }
        }
        throw new InvalidOperationException("no opaque middle on the body");
    }
}
