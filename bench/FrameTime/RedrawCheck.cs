using System.Numerics;
using TinyGarage.Engine;
using TinyGarage.Engine.Raylib;
using VantorProject;

namespace TinyGarage.FrameTime;

/// <summary>
/// Checks that drawing only what changed gives the screen that drawing everything gives: the game is stepped headless
/// (the main menu, the garage, the roll-in, the first stage with the hammer carried over the car) and each frame's list
/// is drawn by the desktop host's renderer into a 1280x720 window; every <see cref="Every"/>th frame the screen is read
/// back, the same list is drawn again in full (without disturbing what the renderer keeps), read back, and the two
/// compared pixel for pixel.
/// </summary>
internal static class RedrawCheck
{
    private const int Every = 20;

    public static int Run(string resourcesRoot)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "redraw check");
        var store = GameComponents.CreateStore(resourcesRoot);
        var scene = new Scene(store, seed: 1);
        var host = new HeadlessHost(scene, 1280, 720, 1f / 60f);
        GameComponents.LoadGame(scene);
        var renderer = new RlRenderer(scene.Log) { LoadPixels = store.LoadPixels };
        var list = new DrawList();
        int frames = 0, checks = 0, failed = 0, kept = 0;
        long drawn = 0;

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.Step();
                DrawBuilder.Build(scene, list);
                var now = ++frames / 60.0;
                Raylib_cs.Raylib.BeginDrawing();
                if (renderer.Update(list, 1280, 720, now)) drawn++;
                renderer.Draw(1280, 720, now);
                renderer.Show();
                if (frames % Every == 0)
                {
                    var part = Read();
                    if (renderer.KeptCount > 0) kept++;
                    renderer.DrawWhole(1280, 720, now);
                    renderer.Show();
                    var whole = Read();
                    checks++;
                    var differ = 0;
                    for (var p = 0; p < part.Length; p++)
                        if (part[p] != whole[p]) differ++;
                    if (differ > 0)
                    {
                        failed++;
                        Console.WriteLine($"frame {frames}: {differ} of {part.Length} bytes differ from a whole redraw");
                    }
                }
                if (renderer.PresentsItself) Raylib_cs.Raylib.PollInputEvents();
                else Raylib_cs.Raylib.EndDrawing();
            }
        }

        Frames(240);
        host.Tap("Canvas/MainMenu/Button_Play");
        Frames(240);
        var index = ((ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE)).Index;
        host.Tap($"Canvas/ChooseCarPage/Scroll/List/Item_{index}");
        Frames(540);
        var page = (GamePage)AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE);
        host.PressAt(host.CenterOf(page.ToolFirst[(int)Enumerators.Tools.MOLOTOK].Transform.Parent!.SceneObject));
        var left = new Vector2(1280 * 0.25f, 720 * 0.45f);
        var right = new Vector2(1280 * 0.75f, 720 * 0.55f);
        for (var i = 0; i < 240; i++)
        {
            var t = (i % 120) / 119f;
            scene.Events.Enqueue(new PointerInput(PointerAction.Move, Vector2.Lerp(left, right, t < 0.5f ? t * 2 : 2 - t * 2)));
            Frames(1);
        }
        host.Release();
        Frames(60);
        renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        Console.WriteLine($"{frames} frames, {drawn} drawn again in part or whole, {checks} compared with a whole redraw " +
            $"({kept} of them over a kept bottom of the list): {failed} differ");
        return failed == 0 ? 0 : 1;
    }

    private static unsafe byte[] Read()
    {
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }
}
