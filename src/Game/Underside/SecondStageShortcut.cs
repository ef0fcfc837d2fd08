using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A developer's way straight to the underside: from the main menu it builds a car's level with a chosen underside
/// layout (through the scene's seedable random source), and when the roll-in has ended it counts the first stage as
/// done and moves on to the second. Used by tests and, through an environment variable, to look at the window.
/// </summary>
public class SecondStageShortcut : Component
{
    /// <summary>The environment variable the desktop program reads: a car and a layout, such as "CAR_3:2".</summary>
    public const string Variable = "TINYGARAGE_SECOND_STAGE";

    public Enumerators.Level Level;
    public int Layout = 1;
    private bool _played;

    /// <summary>Seeds the random source so that the next layout drawn by a level is <paramref name="layout"/> (1 to 3).</summary>
    public static void SeedLayout(Scene scene, int layout)
    {
        for (var seed = 0; seed < 1000; seed++)
        {
            if (new Random(seed).Next(1, 4) != layout) continue;
            scene.Random.Reseed(seed);
            return;
        }
    }

    /// <summary>Builds the car's level as the garage would, with the given layout.</summary>
    public static GameCar Play(Scene scene, Enumerators.Level level, int layout)
    {
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.START);
        SeedLayout(scene, layout);
        AppManager.GameManager.Get().PlayGame(level);
        return AppManager.GameManager.GetGameCarActiv()!;
    }

    /// <summary>Counts every first-stage target as repaired and moves the level on to the second stage.</summary>
    public static void SkipFirst(GameCar car)
    {
        foreach (var h in car.RepairsFirst.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalFirstStat();
        car.NextState();
    }

    /// <summary>Reads "CAR_n:layout"; false for anything else.</summary>
    public static bool TryParse(string? text, out Enumerators.Level level, out int layout)
    {
        level = Enumerators.Level.CAR_1;
        layout = 1;
        var parts = (text ?? "").Split(':');
        return parts.Length == 2 && Enum.TryParse(parts[0], out level) && Enum.IsDefined(level)
            && int.TryParse(parts[1], out layout) && layout is >= 1 and <= 3;
    }

    /// <summary>Adds the shortcut to the scene when the text names a car and a layout; a wrong text is logged.</summary>
    public static void Arm(Scene scene, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!TryParse(text, out var level, out var layout))
        {
            scene.Log.Error($"{Variable}=\"{text}\" is not a car and a layout such as CAR_3:2; the game starts as usual");
            return;
        }
        var shortcut = scene.CreateObject("SecondStageShortcut").AddComponent<SecondStageShortcut>();
        shortcut.Level = level;
        shortcut.Layout = layout;
    }

    protected override void Update()
    {
        if (!World.HasScene) return;
        var state = AppManager.StateManager.State;
        if (!_played && state == Enumerators.AppState.MAIN)
        {
            Play(Scene, Level, Layout);
            _played = true;
            return;
        }
        if (!_played || state != Enumerators.AppState.GAME) return;
        if (AppManager.GameManager.GetGameCarActiv() is { StateRepair: Enumerators.StateRepair.First } car) SkipFirst(car);
        Scene.Destroy(SceneObject);
    }
}
