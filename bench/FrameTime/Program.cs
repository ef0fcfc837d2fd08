/*
 * Picks a measuring mode from the first argument and returns that mode's result as the exit code.
 * The loop over the remaining arguments fills variables shared by the modes and gathers host
 * options in rest; then the Resources folder is looked up and the switch hands each mode the
 * values it uses. A bad option is therefore reported before the folder is searched for or a window
 * opened. Wrong use or a missing folder gives 2, and a headless or photo run that throws gives 1.
 */
using System.Globalization;
using TinyGarage.Engine;
using TinyGarage.FrameTime;

// Frame times of the game: p50/p95/p99/max of the scene step ("update") and of the draw ("draw").
//   headless [--frames N] [--scene menu|rollin|drag|gauge] [--warmup N]
//   window   [--frames N] [desktop host options, e.g. --no-audio]
const string usage =
    """
    Usage:
      TinyGarage.FrameTime headless [--frames N] [--scene menu|rollin|drag|gauge] [--warmup N]
          the game in a 1280x720 headless host stepped by 1/60 s; draw = building the draw list.
          menu (default): N frames of the main menu after start-up (default 600).
          rollin: Play, then a tap on the car centred in the garage; measures the frames until the car has rolled
                  in. With --frames N it goes Back and picks the car again until N frames are measured.
          drag: on the first repair stage, the hammer carried to and fro over the car, a move each frame (N, 600).
          gauge: the pump parked on a valve, the frames while the pressure gauge runs until the tyre is full.
          --warmup N: first run N main-menu frames unmeasured (default 0). Headless frames go by far faster than
                  real time, so the first thousands still run the runtime's quick first compilation of the code.
      TinyGarage.FrameTime levels [--frames N] [host options]
          the game in a window led through N levels (default 20) across the seven cars: Play, next car, tap, roll-in,
          Back. Prints the time to the first drawn frame, then per level resident memory (now and peak), the GC
          heap, the pictures loaded and those holding pixels, and the sound objects.
      TinyGarage.FrameTime playthrough [--cars CAR_n:layout,...] [--pointer queued|xdotool] [--shots DIR] [host options]
          whole playthroughs in a window by the playthrough driver (default CAR_1:1): the main menu, the three stages,
          the drive-off, back in the garage. Frame times of the whole run (the start-up frame apart), painting
          included. --pointer xdotool sends real X input into the window; --shots DIR saves a screenshot per stage.
      TinyGarage.FrameTime photos [--scene finish|wall] [--photos N]
          the photos of finished cars, headless 1280x720 with frames paced at 60 a second: finish = CAR_3 from Next
          on its design stage until its photo is written (no frame may pass 33 ms); wall = the garage's wall opened
          over N photos (default 500), first with no thumbnail cached, then with all cached. Temporary folders only.
      TinyGarage.FrameTime empty [--frames N] [--size WxH]
          a bare Raylib-cs window (1280x720, or --size) that draws one frame: time to that frame and resident memory,
          for comparison.
          With --frames N it goes on clearing N frames at the display's rate and prints its processor time per
          second over the second half (the game's window prints the same line with window --frames N).
      TinyGarage.FrameTime redraw
          checks in a 1280x720 window that drawing only the changed parts of each frame gives the same pixels as
          drawing it all (menu, garage, roll-in, the hammer carried over the car); exit code 1 if any differ.
      TinyGarage.FrameTime window [--frames N] [host options]
          the real app loop in a window through the desktop host's --frames-report N (default 600): draw = building
          and issuing the draw list, without the wait for the screen. Other options go to the host (e.g. --no-audio).
    """;

// Help that was asked for ends with 0; a bare call prints the same text but ends with 2, so a
// script can tell it from success.
if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
{
    Console.WriteLine(usage);
    return args.Length == 0 ? 2 : 0;
}

// Not checked here: an unknown mode is refused by the loop's default case if an unrecognised
// option follows, otherwise by the switch at the end.
var mode = args[0];
// Null means not given, because the default differs by mode: 600 for window, 20 for levels, 1 for
// empty. Headless.Run receives the null itself.
int? frames = null;
var warmup = 0;
// Doubles as the mark for no --scene in photos mode, where menu cannot be given; the switch at the
// end turns it into finish.
var scene = "menu";
var photoCount = 500;
var rest = new List<string>();
var (emptyWidth, emptyHeight) = (1280, 720);
for (var i = 1; i < args.Length; i++)
{
    // A case with a guard takes its option only in that mode; elsewhere the word goes to the
    // default case. --frames has no guard, so it is taken here whatever the mode and does not
    // reach the host through rest.
    switch (args[i])
    {
        case "--frames":
            // NumberStyles.None lets only digits through, so -5, +5 and a number too large for an
            // int fail in TryParse, while 0 fails the last test.
            if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                return Fail("--frames needs a number of frames, 1 or more");
            frames = n;
            break;
        case "--warmup" when mode == "headless":
            if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out warmup))
                return Fail("--warmup needs a number of frames, 0 or more");
            break;
        case "--scene" when mode == "photos":
            if (i + 1 >= args.Length || args[++i] is not ("finish" or "wall")) return Fail("--scene is finish or wall");
            scene = args[i];
            break;
        case "--photos" when mode == "photos":
            if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out photoCount)) return Fail("--photos needs a number");
            break;
        case "--size" when mode == "empty":
            // A missing value gives an empty array and fails the length test below, as do 2560 and
            // 2560X1440, since only a small x splits.
            var wh = i + 1 < args.Length ? args[++i].Split('x') : [];
            if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out emptyWidth) || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out emptyHeight)
                || emptyWidth <= 0 || emptyHeight <= 0)
                return Fail("--size needs a size, as 2560x1440");
            break;
        case "--scene" when mode == "headless":
            if (i + 1 >= args.Length || args[++i] is not ("menu" or "rollin" or "drag" or "gauge")) return Fail("--scene is menu, rollin, drag or gauge");
            scene = args[i];
            break;
        default:
            if (mode is not ("window" or "levels" or "playthrough")) return Fail($"unknown option \"{args[i]}\"");
            // Words are passed on one at a time, so an option and its value reach the mode's own
            // parser in the order typed. The other modes take no such list and refuse the word
            // above.
            rest.Add(args[i]);
            break;
    }
}

var root = ResourceStore.FindDefaultRoot();
if (root == null)
{
    Console.Error.WriteLine("cannot find the Resources folder (set TINYGARAGE_RESOURCES to it)");
    return 2;
}

try
{
    return mode switch
    {
        "headless" => Headless.Run(root, scene, frames, warmup),
        "photos" => Photos.Run(root, scene == "menu" ? "finish" : scene, photoCount),
        "window" => Window.Run(root, frames ?? 600, rest),
        "levels" => Levels.Run(root, frames ?? 20, rest),
        "playthrough" => PlaythroughRun.Run(root, rest),
        "empty" => EmptyWindow.Run(emptyWidth, emptyHeight, frames ?? 1),
        "redraw" => RedrawCheck.Run(root),
        _ => Fail($"unknown mode \"{mode}\""),
    };
}
catch (Exception e) when (mode is "headless" or "photos")
{
    // A component that throws during a headless frame stops the run; say which and where.
    Console.Error.WriteLine($"the game failed during the run: {e}");
    // Only headless and photos are caught here; an exception that leaves one of the other modes
    // ends the process unhandled.
    return 1;
}

// Returns the code instead of exiting, so a caller has to return it in turn. The message comes
// before the usage text, both on the error stream.
static int Fail(string message)
{
    Console.Error.WriteLine(message);
    Console.Error.WriteLine(usage);
    return 2;
}
