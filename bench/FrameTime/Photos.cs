using System.Diagnostics;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.FrameTime;

/// <summary>
/// The photos of finished cars, in a 1280x720 headless host whose frames are paced at 60 a second of real time, so
/// that the photo's worker and the wall's worker run beside the frames as they do in the game. Every folder it uses
/// is a temporary one of its own (pictures, raster cache), deleted at the end.
/// </summary>
internal sealed class Photos
{
    private const double FrameSeconds = 1.0 / 60;
    private const double Budget = 33.0;

    private readonly HeadlessHost _host;
    private readonly ResourceStore _store;
    private readonly string _root;
    private readonly FrameStats _frames = new("frame");

    private Photos(string resourcesRoot)
    {
        _root = Directory.CreateTempSubdirectory("tinygarage-photobench-").FullName;
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Path.Combine(_root, "pictures"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(_root, "config"));
        _store = GameComponents.CreateStore(resourcesRoot);
        _store.RasterCacheFolder = Path.Combine(_root, "cache", "raster-cache");
        var scene = new Scene(_store, seed: 1);
        _host = new HeadlessHost(scene, 1280, 720, (float)FrameSeconds);
        GameComponents.LoadGame(scene);
    }

    private string PhotoFolder => PhotoFolders.Photos()!;

    public static int Run(string resourcesRoot, string what, int photos)
    {
        var run = new Photos(resourcesRoot);
        try
        {
            run._host.Step();
            return what == "finish" ? run.Finish() : run.Wall(photos);
        }
        finally
        {
            try { Directory.Delete(run._root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>CAR_3 taken to its design stage and on to the finish: every frame from Next until the photo is on disk
    /// and half a second after.</summary>
    private int Finish()
    {
        _host.Scene.CreateObject("DesignShortcut").AddComponent<DesignShortcut>().Level = Enumerators.Level.CAR_3;
        if (!_host.RunUntil(() => AppManager.GameManager.GetGameCarActiv()?.StateRepair == Enumerators.StateRepair.Third, 30))
        {
            Console.Error.WriteLine("the design stage was never reached");
            return 1;
        }
        _host.Run(1.5);
        _host.Tap("Canvas/GamePage/Button_Next/Button_Next");
        var popup = (FinishPopup)AppManager.UiManager.Get(Enumerators.Popup.FINISH_POPUP);
        long? captured = null, written = null;
        var captureFrame = -1;
        var after = 0;
        while (after < 30)
        {
            var hadPhoto = popup.Photo != null;
            Frame();
            if (!hadPhoto && popup.Photo != null)
            {
                captured = Stopwatch.GetTimestamp();
                captureFrame = _frames.Count - 1;
            }
            if (popup.Photo is { IsDone: true } && written == null) written = Stopwatch.GetTimestamp();
            if (written != null) after++;
            if (_frames.Count > 60 * 20)
            {
                Console.Error.WriteLine("no photo within 20 s of Next");
                return 1;
            }
        }
        var photo = popup.Photo!;
        if (photo.File == null)
        {
            Console.Error.WriteLine($"the photo was not written: {photo.Error}");
            return 1;
        }
        var size = new FileInfo(photo.File).Length;
        Console.WriteLine($"finish of CAR_3, headless 1280x720 paced at 60 frames a second: {_frames.Count} frames from Next to half a second after the photo was written");
        Console.WriteLine($"photo {photo.Picture.Width}x{photo.Picture.Height}, {photo.Picture.LayerCount} quads, {size / 1024} KiB; " +
            $"taken in frame {captureFrame + 1} ({_frames.Max(captureFrame, captureFrame + 1):0.00} ms); composed, encoded and written on a worker in " +
            $"{Stopwatch.GetElapsedTime(captured!.Value, written!.Value).TotalMilliseconds:0} ms, over {CountFrames(captured.Value, written.Value)} frames");
        Console.WriteLine($"frames over {Budget:0} ms: {_frames.Over(Budget)} (slowest {_frames.Percentile(1):0.00} ms)");
        Console.WriteLine(_frames.Line());
        return _frames.Over(Budget) == 0 ? 0 : 1;
    }

    // When each measured frame began.
    private readonly List<long> _starts = new();

    private int CountFrames(long from, long to) => _starts.Count(t => t >= from && t <= to);

    /// <summary>The wall opened over a folder of <paramref name="count"/> photos: first with no thumbnails cached,
    /// then again with all of them cached. Each: the real time from the tap until every thumbnail is shown, and the
    /// frames meanwhile.</summary>
    private int Wall(int count)
    {
        Directory.CreateDirectory(PhotoFolder);
        var sample = SamplePhoto();
        var t0 = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < count; i++)
        {
            var file = Path.Combine(PhotoFolder, $"2026-01-01 00-00-00 CAR_{i % 7 + 1} ({i + 1}).png");
            File.WriteAllBytes(file, sample);
            File.SetLastWriteTimeUtc(file, t0.AddMinutes(i));
        }
        Console.WriteLine($"{count} photos of {sample.Length / 1024} KiB (808x342) in the folder; the wall shows the newest {PhotoLibrary.MaxShown}");
        _host.Tap("Canvas/MainMenu/Button_Play");
        _host.Run(1.0);
        var failed = false;
        foreach (var cached in new[] { false, true })
        {
            var stats = new FrameStats("frame");
            var wall = (GalleryPopup)AppManager.UiManager.Get(Enumerators.Popup.GALLERY);
            var start = Stopwatch.GetTimestamp();
            _host.Tap("Canvas/ChooseCarPage/Button_Gallery");
            while (!wall.IsLoaded)
            {
                Pace(() =>
                {
                    _host.Step();
                    _host.Draw();
                }, stats);
                if (Stopwatch.GetElapsedTime(start).TotalSeconds > 60) { Console.Error.WriteLine("the wall was not filled in 60 s"); return 1; }
            }
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            Console.WriteLine($"wall opened, thumbnails {(cached ? "cached" : "not cached")}: {wall.ThumbnailsShown} shown after {seconds * 1000:0} ms, {stats.Count} frames, over {Budget:0} ms: {stats.Over(Budget)}, slowest is frame {stats.SlowestFrame + 1}");
            Console.WriteLine(stats.Line());
            failed |= stats.Over(Budget) > 0;
            _host.Run(0.5);
            _host.Tap("CanvasPopup/Gallery_Popup/Button_Back");
            _host.Run(0.5);
        }
        return failed ? 1 : 0;
    }

    /// <summary>A photo of a finished car as the game writes it, to fill the folder with.</summary>
    private static byte[] SamplePhoto()
    {
        const int w = 808, h = 342;
        var pixels = new Color32[w * h];
        var rng = new Random(3);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                pixels[y * w + x] = new Color32((byte)(x * 255 / w), (byte)(y * 255 / h), (byte)rng.Next(90, 110), 255);
        return PngPicture.Encode(pixels, w, h);
    }

    private void Frame() => Pace(() =>
    {
        _host.Step();
        _host.Draw();
    }, _frames);

    /// <summary>One frame, timed, then the rest of its 1/60 s waited out.</summary>
    private void Pace(Action frame, FrameStats stats)
    {
        var t0 = Stopwatch.GetTimestamp();
        frame();
        var t1 = Stopwatch.GetTimestamp();
        stats.Add(t0, t1);
        _starts.Add(t0);
        var left = FrameSeconds - Stopwatch.GetElapsedTime(t0).TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }
}
