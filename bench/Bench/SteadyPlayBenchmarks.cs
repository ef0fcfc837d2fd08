using BenchmarkDotNet.Attributes;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Bench;

/// <summary>
/// One whole frame of steady play (the scene step, then the build of its draw list) in a 1280x720 headless host over
/// the real game: on the main menu, in the garage with its carousel still, and in the first repair stage with nothing
/// in hand, and there with the hammer carried to and fro over the car, a pointer move every frame. The allocated column
/// is the figure that matters: steady play should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SteadyPlayBenchmarks
{
    private const string GaragePage = "Canvas/ChooseCarPage";
    private HeadlessHost _host = null!;
    private readonly DrawList _list = new();
    private bool _dragging;
    private int _moves;

    [Params("menu", "garage", "stage", "drag")]
    public string Where { get; set; } = "menu";

    [GlobalSetup]
    public void Setup()
    {
        _host = GameOnMainMenu.Start();
        if (Where != "menu")
        {
            _host.Tap("Canvas/MainMenu/Button_Play");
            if (!_host.RunUntil(GarageReady, 10)) throw new InvalidOperationException("the garage never came up ready");
            _host.Run(1.0);
        }
        if (Where is "stage" or "drag")
        {
            var page = (ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE);
            _host.Tap($"{GaragePage}/Scroll/List/Item_{page.Index}");
            if (!_host.RunUntil(() => AppManager.StateManager.State == Enumerators.AppState.GAME, 20))
                throw new InvalidOperationException("the car never rolled in");
            _host.Run(2.0);
        }
        if (Where == "drag")
        {
            var page = (GamePage)AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE);
            _host.PressAt(_host.CenterOf(page.ToolFirst[(int)Enumerators.Tools.MOLOTOK].Transform.Parent!.SceneObject));
            _dragging = true;
        }
        // A few seconds of frames so that every list and cache the frame uses has reached its size.
        for (var i = 0; i < 300; i++) Frame();
    }

    private void Expect(Enumerators.AppState state)
    {
        if (AppManager.StateManager.State != state)
            throw new InvalidOperationException($"expected state {state}, the game is in {AppManager.StateManager.State}");
    }

    private bool GarageReady()
    {
        if (AppManager.StateManager.State != Enumerators.AppState.CHOOSE_CAR) return false;
        var page = (ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE);
        return !page.IsMove && _host.FindByPath($"{GaragePage}/Scroll/List/Item_{page.Index}")?.GetComponent<PointButton>() is { Enabled: true };
    }

    [GlobalCleanup]
    public void Cleanup() => Main.ResetStatics();

    [Benchmark(Description = "one frame: step and draw list")]
    public int Frame()
    {
        if (_dragging)
        {
            // To and fro across the middle of the screen over two seconds, over the car and its dents.
            var t = (_moves++ % 120) / 119f;
            var screen = _host.Scene.Screen;
            var left = new System.Numerics.Vector2(screen.Width * 0.25f, screen.Height * 0.45f);
            var right = new System.Numerics.Vector2(screen.Width * 0.75f, screen.Height * 0.55f);
            _host.Scene.Events.Enqueue(new PointerInput(PointerAction.Move, System.Numerics.Vector2.Lerp(left, right, t < 0.5f ? t * 2 : 2 - t * 2)));
        }
        _host.Step();
        DrawBuilder.Build(_host.Scene, _list);
        return _list.Count;
    }
}
