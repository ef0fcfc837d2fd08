using TinyGarage.Engine;
using TinyGarage.Engine.Raylib;
using VantorProject;

// Loads the game scene and runs it in a desktop window.
DesktopHost.BeginDisplayCheck();
var root = ResourceStore.FindDefaultRoot();
if (root == null)
{
    Console.Error.WriteLine("Tiny Garage cannot find its Resources folder next to the program.");
    return 1;
}
var store = GameComponents.CreateStore(root);
var scene = new Scene(store);
return DesktopHost.Run(scene, args, GameOptions.Table, (s, options) =>
{
    GameComponents.LoadGame(s);
    SecondStageShortcut.Arm(s, Environment.GetEnvironmentVariable(SecondStageShortcut.Variable));
    Settings.KioskForThisRun = options.More.ContainsKey(GameOptions.Kiosk);
    // --design CAR_n goes straight to that car's design stage (for looking at it without playing the repairs).
    if (options.More.TryGetValue(GameOptions.Design, out var car) && DesignShortcut.ParseLevel(car) is { } level)
        s.CreateObject("DesignShortcut").AddComponent<DesignShortcut>().Level = level;
});
