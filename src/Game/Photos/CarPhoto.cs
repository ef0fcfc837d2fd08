using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The photo of a finished car: the painted car (body with its paint and stickers, tyres and discs) on the finish
/// backdrop, at the size it is drawn in a 1280x720 play area, whatever the window's size. The picture is taken from
/// the engine's own draw commands and pixels on the game's thread; it is composed, encoded and written on a worker, so
/// no frame waits for it. <see cref="IsDone"/> says when the file is there (<see cref="File"/>) or why not
/// (<see cref="Error"/>).
/// </summary>
public sealed class CarPhoto
{
    /// <summary>Whether finished cars are photographed at all: the parents' setting.</summary>
    public static bool Enabled => Settings.Current.Photos;

    /// <summary>Play-area units of backdrop kept around the car.</summary>
    public const float Margin = 24f;

    private readonly Task _work;

    private CarPhoto(PictureComposer picture, string? folder, string baseName)
    {
        Picture = picture;
        Folder = folder;
        BaseName = baseName;
        lock (InFlight) InFlight.Add(this);
        _work = Task.Run(Write);
    }

    // Photos being composed or written, so that quitting can wait for them.
    private static readonly List<CarPhoto> InFlight = new();

    /// <summary>Waits at most <paramref name="timeout"/> for the photos still being written, so that a child who quits
    /// right after the finish keeps the photo; true when none is left.</summary>
    public static bool WaitForAll(TimeSpan timeout)
    {
        Task[] pending;
        lock (InFlight) pending = InFlight.Select(p => p._work).ToArray();
        return pending.Length == 0 || Task.WaitAll(pending, timeout);
    }

    public PictureComposer Picture { get; }
    public string? Folder { get; }
    public string BaseName { get; }

    /// <summary>The photo's path once written.</summary>
    public string? File { get; private set; }

    /// <summary>Why there is no photo, once that is known.</summary>
    public string? Error { get; private set; }

    public bool IsDone => _work.IsCompleted;

    /// <summary>Waits for the worker (tests and the quit path only; the game polls <see cref="IsDone"/>).</summary>
    public bool Wait(TimeSpan timeout) => _work.Wait(timeout);

    /// <summary>
    /// Takes the photo of the car standing on the finish page: <paramref name="car"/> is the driving car (its body,
    /// wheels and discs), <paramref name="backdrop"/> the page's backdrop. Null when the car is not on screen.
    /// </summary>
    public static CarPhoto? Take(SceneObject car, SceneObject? backdrop, Enumerators.Level level, DateTime localTime, string? folder)
    {
        var picture = Capture(car, backdrop);
        return picture == null ? null : new CarPhoto(picture, folder, PhotoFile.BaseName(localTime, level));
    }

    /// <summary>The picture of the car on its backdrop, not yet composed; null when the car draws nothing.</summary>
    public static PictureComposer? Capture(SceneObject car, SceneObject? backdrop)
    {
        var carList = new DrawList();
        DrawBuilder.BuildTree(car, carList);
        if (carList.Count == 0) return null;
        var screen = car.Scene.Screen;
        var k = screen.CanvasScale;
        var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
        var half = Screen.ReferenceSize / 2 * k;
        var bounds = carList.Commands[0].Bounds;
        foreach (var c in carList.Commands) bounds = Union(bounds, c.Bounds);
        var min = Vector2.Max(bounds.Min - new Vector2(Margin * k), centre - half);
        var max = Vector2.Min(bounds.Max + new Vector2(Margin * k), centre + half);
        // Whole play-area units, so that at 1280x720 each photo pixel is one screen pixel.
        var pMin = Vector2.Max(Vector2.Zero, Floor((min - centre) / k + Screen.ReferenceSize / 2));
        var pMax = Vector2.Min(Screen.ReferenceSize, Ceiling((max - centre) / k + Screen.ReferenceSize / 2));
        var size = pMax - pMin;
        if (size.X < 1 || size.Y < 1) return null;
        var region = RectF.FromMinMax(centre + (pMin - Screen.ReferenceSize / 2) * k, centre + (pMax - Screen.ReferenceSize / 2) * k);
        var commands = new List<DrawCommand>();
        if (backdrop != null)
        {
            var back = new DrawList();
            DrawBuilder.BuildTree(backdrop, back);
            commands.AddRange(back.Commands);
        }
        commands.AddRange(carList.Commands);
        return PictureComposer.Capture(commands, region, (int)size.X, (int)size.Y);
    }

    /// <summary>Where the car is drawn in play-area units (origin bottom-left), as <see cref="Capture"/> frames it.</summary>
    public static RectF PlayAreaBounds(SceneObject car)
    {
        var list = new DrawList();
        DrawBuilder.BuildTree(car, list);
        var screen = car.Scene.Screen;
        var k = screen.CanvasScale;
        var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
        var b = list.Commands[0].Bounds;
        foreach (var c in list.Commands) b = Union(b, c.Bounds);
        return RectF.FromMinMax((b.Min - centre) / k + Screen.ReferenceSize / 2, (b.Max - centre) / k + Screen.ReferenceSize / 2);
    }

    // Photos still being written when their finish page was left, whose outcome is yet to be logged.
    private static readonly List<CarPhoto> LeftBehind = new();

    /// <summary>Keeps a photo whose page has gone, so that its outcome is still logged (see <see cref="ReportLeftBehind"/>).</summary>
    public static void Leave(CarPhoto photo)
    {
        if (!photo.IsDone) LeftBehind.Add(photo);
        else photo.Report();
    }

    /// <summary>Logs the photos left behind that are done now; called every frame on the game's thread.</summary>
    public static void ReportLeftBehind()
    {
        for (var i = LeftBehind.Count - 1; i >= 0; i--)
        {
            if (!LeftBehind[i].IsDone) continue;
            LeftBehind[i].Report();
            LeftBehind.RemoveAt(i);
        }
    }

    /// <summary>Drops the photos left behind by an earlier game (tests start many in one process).</summary>
    internal static void ForgetLeftBehind() => LeftBehind.Clear();

    private bool _reported;

    /// <summary>One log line, once: where the photo went, or why there is none. Game thread only.</summary>
    public void Report()
    {
        if (_reported || !IsDone) return;
        _reported = true;
        if (File != null) World.Scene.Log.Info($"Photo saved: {File}");
        else World.Scene.Log.Warning($"No photo of the car was saved in {Folder ?? "(no pictures folder)"}: {Error}");
    }

    private void Write()
    {
        try
        {
            if (Folder == null)
            {
                Error = "there is no pictures folder";
                return;
            }
            var pixels = Picture.Compose();
            var png = PngPicture.Encode(pixels, Picture.Width, Picture.Height);
            File = PhotoFile.WriteNew(Folder, BaseName, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Error = e.Message;
        }
        finally
        {
            lock (InFlight) InFlight.Remove(this);
        }
    }

    private static RectF Union(RectF a, RectF b) => RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
    private static Vector2 Floor(Vector2 v) => new(MathF.Floor(v.X + 0.001f), MathF.Floor(v.Y + 0.001f));
    private static Vector2 Ceiling(Vector2 v) => new(MathF.Ceiling(v.X - 0.001f), MathF.Ceiling(v.Y - 0.001f));
}
