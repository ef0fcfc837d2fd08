using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.FrameTime;

/// <summary>
/// The real game scene in a 1280x720 headless host stepped by 1/60 s: "update" is the scene step, "draw" the build
/// of the frame's draw list. Each process runs one game, since the game keeps its services in statics.
/// </summary>
internal sealed class Headless
{
    private const string GaragePage = "Canvas/ChooseCarPage";
    private const string GarageTemplate = "UI/Page/ChooseCarPage";

    private readonly HeadlessHost _host;
    private readonly ResourceStore _store;
    private readonly FrameStats _update = new("update");
    private readonly FrameStats _draw = new("draw");

    private Headless(string resourcesRoot)
    {
        _store = GameComponents.CreateStore(resourcesRoot);
        var scene = new Scene(_store, seed: 1);
        _host = new HeadlessHost(scene, 1280, 720, 1f / 60f);
        // As in the app: the cars' pictures are drawn in idle time from the menu on.
        GameComponents.LoadGame(scene);
    }

    private Scene Scene => _host.Scene;
    private static Enumerators.AppState State => AppManager.StateManager.State;

    public static int Run(string resourcesRoot, string what, int? frames, int warmup)
    {
        var run = new Headless(resourcesRoot);
        if (what == "rollin" && !run._store.Exists(GarageTemplate))
            return Missing($"the garage template Resources/{GarageTemplate}.json is missing");

        // The first frame runs the entry object's start-up, which builds and shows the main menu.
        var start = Stopwatch.GetTimestamp();
        run._host.Step();
        var startup = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (State != Enumerators.AppState.MAIN)
        {
            Console.Error.WriteLine($"the game did not start on the main menu (state {State})");
            return 1;
        }
        Console.WriteLine($"start-up frame {startup:0.0} ms (not counted below)");
        if (warmup > 0)
        {
            // Unmeasured menu frames (step and draw list), so that the runtime has had time to recompile the frame's hot
            // code optimised.
            start = Stopwatch.GetTimestamp();
            for (var i = 0; i < warmup; i++)
            {
                run._host.Step();
                run._host.Draw();
            }
            Console.WriteLine($"warm-up: {warmup} menu frames in {Stopwatch.GetElapsedTime(start).TotalSeconds:0.0} s (not counted)");
        }
        return what switch
        {
            "menu" => run.Menu(frames ?? 600),
            "drag" or "gauge" => run.FirstStage(what, frames),
            _ => run.RollIns(frames),
        };
    }

    private int Menu(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
        Console.WriteLine($"main menu, headless 1280x720, {frames} frames of 1/60 s, {_host.DrawList.Commands.Count} quads a frame");
        Print();
        return 0;
    }

    /// <summary>
    /// Play, then in the garage a tap on the centred car; the frames from that tap until the car has rolled in and the
    /// first repair stage begins are measured. To gather more frames, Back returns to the garage and the same car is
    /// picked again until at least <paramref name="frames"/> have been measured (the later roll-ins find the car's
    /// pictures already made).
    /// </summary>
    private int RollIns(int? frames)
    {
        _host.Tap("Canvas/MainMenu/Button_Play");
        int? rasterised = null;
        var rollIns = new List<(int Frames, double Seconds, double SlowestMs)>();
        while (true)
        {
            if (!_host.RunUntil(GarageReady, 10))
            {
                Console.Error.WriteLine($"the garage never came up ready for a tap (state {State})");
                return 1;
            }
            var index = ((ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE)).Index;
            var level = Enumerators.Name((Enumerators.Level)index);
            foreach (var path in new[] { "Object/Car/" + level, "Object/Car_Animation/" + level })
                if (!_store.Exists(path)) return Missing($"the car template Resources/{path}.json (the centred car) is missing");

            if (rasterised == null)
            {
                // A child looks at the garage for a few seconds; the host draws queued pictures in those idle frames.
                for (var i = 0; i < 180; i++)
                {
                    _host.Step();
                    if (_store.WarmUpPending > 0) _store.WarmUpStep(TimeSpan.FromMilliseconds(6));
                }
                Console.WriteLine($"3 s in the garage first; pictures still queued: {_store.WarmUpPending}");
            }
            rasterised ??= _store.RasterCount;
            var before = _update.Count;
            var startTime = Scene.Time.Time;
            var item = _host.CenterOf($"{GaragePage}/Scroll/List/Item_{index}");
            Pointer(PointerAction.Down, item);
            Pointer(PointerAction.Up, item);
            var limit = before + 20 * 60;
            while (State != Enumerators.AppState.GAME)
            {
                if (_update.Count >= limit)
                {
                    Console.Error.WriteLine($"the car had not rolled in 20 s after the tap (state {State})");
                    return 1;
                }
                Frame();
            }
            rollIns.Add((_update.Count - before, Scene.Time.Time - startTime, _update.Max(before, _update.Count)));
            if (_update.Count >= (frames ?? 0)) break;

            // Back to the garage for another go; these frames are not measured.
            _host.Tap("Canvas/GamePage/Button_Back/Button_Back");
        }

        var first = rollIns[0];
        Console.WriteLine($"roll-in, headless 1280x720: {rollIns.Count} roll-in(s), {_update.Count} frames; " +
            $"the first took {first.Frames} frames ({first.Seconds:0.00} s of game time) from the tap on the car");
        var worst = _update.SlowestFrame;
        Console.WriteLine($"slowest update: frame {worst + 1} of {_update.Count} (counted from the first tap); " +
            $"{_store.RasterCount - rasterised} pictures rasterised from the first tap on the car on");
        if (rollIns.Count > 1)
        {
            var each = string.Join(", ", rollIns.Select(r => r.SlowestMs.ToString("0.0", CultureInfo.InvariantCulture)));
            Console.WriteLine($"slowest update in each roll-in: {each} ms");
        }
        Print();
        return 0;
    }

    /// <summary>
    /// On the first repair stage of the centred car: "drag" carries the hammer to and fro over the car with a move every
    /// frame (it passes over dents, which take strokes); "gauge" parks the pump on a valve and measures the frames while
    /// the pressure gauge runs, up to the full tyre. Only those frames are measured.
    /// </summary>
    private int FirstStage(string what, int? frames)
    {
        _host.Tap("Canvas/MainMenu/Button_Play");
        if (!_host.RunUntil(GarageReady, 10)) { Console.Error.WriteLine("the garage never came up ready for a tap"); return 1; }
        var index = ((ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE)).Index;
        _host.Tap($"{GaragePage}/Scroll/List/Item_{index}");
        if (!_host.RunUntil(() => State == Enumerators.AppState.GAME, 20)) { Console.Error.WriteLine("the car never rolled in"); return 1; }
        _host.Run(1.0);
        var car = AppManager.GameManager.GetGameCarActiv()!;
        var page = (GamePage)AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE);
        var tool = what == "drag" ? Enumerators.Tools.MOLOTOK : Enumerators.Tools.PUMP;
        var slot = _host.CenterOf(page.ToolFirst[(int)tool].Transform.Parent!.SceneObject);
        _host.PressAt(slot);
        var count = 0;
        if (what == "drag")
        {
            var n = frames ?? 600;
            var left = new Vector2(Scene.Screen.Width * 0.25f, Scene.Screen.Height * 0.45f);
            var right = new Vector2(Scene.Screen.Width * 0.75f, Scene.Screen.Height * 0.55f);
            for (var i = 0; i < n; i++)
            {
                var t = (i % 120) / 119f;
                Pointer(PointerAction.Move, Vector2.Lerp(left, right, t < 0.5f ? t * 2 : 2 - t * 2));
            }
            count = n;
            Console.WriteLine($"hammer carried to and fro over the car, headless 1280x720, {n} frames with a move each");
        }
        else
        {
            var valve = car.RepairsFirst[Enumerators.Tools.PUMP][0];
            Pointer(PointerAction.Move, _host.CenterOf(valve.SceneObject));
            while (!valve.IsRepair && count < (frames ?? 2000)) { Frame(); count++; }
            Console.WriteLine($"pressure gauge running until the tyre is full, headless 1280x720, {count + 1} frames");
        }
        _host.Release();
        Print();
        return 0;
    }

    /// <summary>The garage is shown, its carousel is still and its centred car reacts to a tap.</summary>
    private bool GarageReady()
    {
        if (State != Enumerators.AppState.CHOOSE_CAR) return false;
        if (_host.FindByPath(GaragePage) is not { ActiveInHierarchy: true }) return false;
        var page = (ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE);
        if (page.IsMove) return false;
        return _host.FindByPath($"{GaragePage}/Scroll/List/Item_{page.Index}")?.GetComponent<PointButton>() is { Enabled: true };
    }

    private void Pointer(PointerAction action, Vector2 at)
    {
        Scene.Events.Enqueue(new PointerInput(action, at));
        Frame();
    }

    private void Frame()
    {
        var t0 = Stopwatch.GetTimestamp();
        _host.Step();
        var t1 = Stopwatch.GetTimestamp();
        _host.Draw();
        var t2 = Stopwatch.GetTimestamp();
        _update.Add(t0, t1);
        _draw.Add(t1, t2);
    }

    private void Print()
    {
        Console.WriteLine(_update.Line());
        Console.WriteLine(_draw.Line());
    }

    private static int Missing(string what)
    {
        Console.Error.WriteLine($"cannot measure the roll-in: {what}");
        return 2;
    }
}
