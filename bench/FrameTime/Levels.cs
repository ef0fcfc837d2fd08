using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TinyGarage.Engine;
using TinyGarage.Engine.Raylib;
using VantorProject;

namespace TinyGarage.FrameTime;

/// <summary>
/// The real game in a desktop window, led through levels as a child would: Play, then in the garage the next car and a
/// tap on it, the roll-in, Back to the garage; again for N levels across the seven cars. After each level (back in the
/// garage) one line gives resident memory now and at its peak, the GC heap, the pictures loaded and those with their
/// pixels in memory, the sound objects and what the C library's allocator holds. The first line gives the time from
/// process start to the first drawn frame.
/// </summary>
internal static class Levels
{
    public static int Run(string resourcesRoot, int levels, IEnumerable<string> hostArgs)
    {
        var options = HostOptions.Parse(hostArgs.ToArray(), out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // As the game's program does.
        DesktopHost.BeginDisplayCheck();
        var store = GameComponents.CreateStore(resourcesRoot);
        var scene = new Scene(store);
        Driver? driver = null;
        var code = DesktopHost.Run(scene, options, s =>
        {
            GameComponents.LoadGame(s);
            driver = s.CreateObject("LevelDriver").AddComponent<Driver>();
            driver.Levels = levels;
        });
        if (code != 0) return code;
        return driver is { Done: true } ? 0 : 1;
    }

    /// <summary>Reads a line of /proc/self/status in MB ("VmRSS", "VmHWM").</summary>
    public static double StatusMb(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
                return double.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    /// <summary>Leads the game frame by frame; pointer actions go through the scene's event queue like the host's own.</summary>
    public sealed class Driver : Component
    {
        private const string Garage = "Canvas/ChooseCarPage";
        private int _frame;
        private int _level;
        private int _wait;
        private string _step = "menu";
        private int _steps;

        public int Levels { get; set; } = 20;
        public bool Done { get; private set; }

        /// <summary>The carousel index of the car for a level: 6, 5, ..., 0, 1, ..., 6, 5, ...</summary>
        internal static int CarFor(int level)
        {
            var k = level % 12;
            return k <= 6 ? 6 - k : k - 6;
        }

        private static Enumerators.AppState State => AppManager.StateManager.State;

        protected override void Update()
        {
            _frame++;
            if (_frame == 2)
            {
                var since = TinyGarage.Engine.Raylib.ProcessAge.Elapsed;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {since.TotalMilliseconds:0} ms after the process started; RSS {StatusMb("VmRSS"):0} MB; " +
                    $"{Scene.Resources.RasterCount} pictures rasterised, {Scene.Resources.PicturesUploaded} uploaded, {Scene.Resources.WarmUpPending} left for idle time; " +
                    $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms; allocated {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB"));
            }
            if (_wait > 0) { _wait--; return; }
            switch (_step)
            {
                case "menu" when State == Enumerators.AppState.MAIN && _frame > 30:
                    Tap("Canvas/MainMenu/Button_Play");
                    _step = "garage";
                    _wait = 60;
                    break;
                case "garage" when GarageReady():
                    // The cars in turn, along the carousel and back: 7, 6, ..., 1, 2, ... (the garage opens on the last).
                    var page = (ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE);
                    var target = CarFor(_level);
                    if (page.Index != target)
                    {
                        // The garage's "next" arrow goes towards the first car, its "last" arrow towards the last.
                        Tap(target < page.Index ? $"{Garage}/Button_Next_Car/Button_Next_Car" : $"{Garage}/Button_Last_Car/Button_Last_Car");
                        _wait = 60;
                        if (++_steps > 20) { Console.Error.WriteLine($"the garage does not reach car {target + 1}"); Scene.Application.Quit(); }
                        break;
                    }
                    _steps = 0;
                    Tap($"{Garage}/Scroll/List/Item_{page.Index}");
                    _step = "rollin";
                    break;
                case "rollin" when State == Enumerators.AppState.GAME:
                    _wait = 60;
                    _step = "back";
                    break;
                case "back":
                    Tap("Canvas/GamePage/Button_Back/Button_Back");
                    _step = "report";
                    _wait = 30;
                    break;
                case "report" when GarageReady():
                    _level++;
                    Report();
                    if (_level >= Levels) { Done = true; Scene.Application.Quit(); }
                    _step = "garage";
                    break;
            }
        }

        internal static void Smaps()
        {
            var sums = new Dictionary<string, long>();
            string name = "";
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 5 && parts[0].Contains('-') && !line.StartsWith("Rss")) name = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anon]";
                else if (parts[0] == "Rss:") sums[name] = sums.GetValueOrDefault(name) + long.Parse(parts[1]);
            }
            foreach (var (k, v) in sums.OrderByDescending(x => x.Value).Take(14)) Console.WriteLine($"   {v / 1024,6} MB {k}");
        }

        private void Report()
        {
            if (Environment.GetEnvironmentVariable("FRAMETIME_MAPS") == "1") Smaps();
            if (Environment.GetEnvironmentVariable("FRAMETIME_TEXTURES") == "1")
                foreach (var t in Scene.Resources.Pictures.Where(t => t.HostHandle != null).OrderByDescending(t => t.Width * t.Height))
                    Console.WriteLine(FormattableString.Invariant($"   {4.0 * t.Width * t.Height / 1048576,6:0.00} MB {t.Width}x{t.Height} {t.Name}"));
            GC.Collect();
            var store = Scene.Resources;
            var sounds = ((SoundManager)AppManager.SoundManager).Container.ChildCount;
            var page = (ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {_level,2} ({Enumerators.Name((Enumerators.Level)page.Index)}): RSS {StatusMb("VmRSS"):0} MB, peak {StatusMb("VmHWM"):0} MB, " +
                $"GC heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB ({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0} MB committed), pictures {store.PictureCount} ({store.PicturesWithPixels} with pixels, " +
                $"{store.PicturesUploaded} uploaded: {store.UploadedBytes / 1048576.0:0} MB), " +
                $"sound objects {sounds}, GC pauses {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all ({GC.CollectionCount(2)} full collections, the longest recent {LongestPause():0.0} ms){CHeap.Describe()}"));
        }

        /// <summary>The longest pause among the last collections of each kind the runtime keeps, in ms.</summary>
        private static double LongestPause()
        {
            var longest = 0.0;
            foreach (var kind in new[] { GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background })
                foreach (var p in GC.GetGCMemoryInfo(kind).PauseDurations) longest = Math.Max(longest, p.TotalMilliseconds);
            return longest;
        }

        private bool GarageReady()
        {
            if (State != Enumerators.AppState.CHOOSE_CAR) return false;
            var page = (ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE);
            return !page.IsMove && Find($"{Garage}/Scroll/List/Item_{page.Index}")?.GetComponent<PointButton>() is { Enabled: true };
        }

        private SceneObject? Find(string path)
        {
            var slash = path.IndexOf('/');
            foreach (var r in Scene.Roots)
                if (r.Name == path[..slash] && r.Find(path[(slash + 1)..]) is { } hit) return hit;
            return null;
        }

        private void Tap(string path)
        {
            if (Find(path)?.Rect is not { } rt) { Console.Error.WriteLine($"no object at {path}"); return; }
            var at = rt.LocalToScreen(rt.Rect.Center);
            Scene.Events.Enqueue(new PointerInput(PointerAction.Down, at));
            Scene.Events.Enqueue(new PointerInput(PointerAction.Up, at));
        }
    }
}
