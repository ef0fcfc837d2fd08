using System.Runtime.CompilerServices;

namespace TinyGarage.Engine.Tests;

/// <summary>
/// One ordered record per scene of what the recording components saw, so a test compares whole sequences and nothing
/// leaks between tests that run side by side.
/// </summary>
internal static class Journal
{
    private static readonly ConditionalWeakTable<Scene, List<string>> Entries = new();
    private static readonly ConditionalWeakTable<Scene, StrongBox<int>> Cursors = new();

    public static void Write(Scene scene, string entry) => Entries.GetOrCreateValue(scene).Add(entry);

    public static List<string> Read(Scene scene) => Entries.GetOrCreateValue(scene).ToList();

    /// <summary>The entries written since the last call.</summary>
    public static List<string> Take(Scene scene)
    {
        var all = Entries.GetOrCreateValue(scene);
        var cursor = Cursors.GetOrCreateValue(scene);
        var fresh = all.Skip(cursor.Value).ToList();
        cursor.Value = all.Count;
        return fresh;
    }
}

/// <summary>Writes every lifecycle call of its object into the journal as "Name.Call".</summary>
public sealed class LifeRecorder : Component
{
    private void Note(string call) => Journal.Write(Scene, $"{Name}.{call}");

    protected internal override void OnInstantiated() => Note("OnInstantiated");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Runs a piece of test code in its own frame step.</summary>
public sealed class OnUpdate : Component
{
    public Action<OnUpdate>? Body { get; set; }
    protected internal override void Update() => Body?.Invoke(this);
}

/// <summary>Records down, up and click.</summary>
public sealed class TapRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData e) => Journal.Write(Scene, Name + ".down");
    public void OnPointerUp(PointerEventData e) => Journal.Write(Scene, Name + ".up");
    public void OnPointerClick(PointerEventData e) => Journal.Write(Scene, Name + ".click");
}

/// <summary>Records enter and exit.</summary>
public sealed class HoverRecorder : Component, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData e) => Journal.Write(Scene, Name + ".enter");
    public void OnPointerExit(PointerEventData e) => Journal.Write(Scene, Name + ".exit");
}

/// <summary>Records begin drag, drag and end drag; with <see cref="PickUp"/> it follows the finger like a tool in
/// the hand and lets hits through to what lies under it while carried.</summary>
public sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool PickUp { get; set; }

    public void OnBeginDrag(PointerEventData e)
    {
        Journal.Write(Scene, Name + ".beginDrag");
        if (PickUp) (GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>()).BlocksRaycasts = false;
    }

    public void OnDrag(PointerEventData e)
    {
        Journal.Write(Scene, Name + ".drag");
        if (PickUp && Transform is RectTransform rt) rt.AnchoredPosition += e.Delta / Scene.Screen.Height * 720f;
    }

    public void OnEndDrag(PointerEventData e)
    {
        Journal.Write(Scene, Name + ".endDrag");
        if (PickUp && GetComponent<CanvasGroup>() is { } g) g.BlocksRaycasts = true;
    }
}

/// <summary>Records drops, naming what was dragged onto it.</summary>
public sealed class DropRecorder : Component, IDropHandler
{
    public void OnDrop(PointerEventData e) => Journal.Write(Scene, $"{Name}.drop({e.PointerDrag?.Name ?? "nothing"})");
}

/// <summary>A scene on a headless host with helpers to lay out canvas rectangles in canvas units.</summary>
/// <remarks>With the default 1280x720 screen one canvas unit is one pixel, and a rectangle placed at (x, y) on a
/// canvas has its centre at screen pixel (640 + x, 360 + y).</remarks>
public sealed class Stage
{
    public Stage(int width = 1280, int height = 720, ResourceStore? resources = null)
    {
        Scene = new Scene(resources, seed: 7);
        Host = new HeadlessHost(Scene, width, height);
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }

    public static readonly Vector2 Center = new(640, 360);

    /// <summary>A root canvas scaled against the 720 reference height.</summary>
    public SceneObject Canvas(string name = "Canvas", RenderMode mode = RenderMode.ScreenSpaceOverlay, int order = 0)
    {
        var o = Scene.CreateObject(name, rect: true);
        o.AddComponent<CanvasScaler>();
        var c = o.AddComponent<Canvas>();
        c.RenderMode = mode;
        c.SortingOrder = order;
        return o;
    }

    /// <summary>A rectangle with an image, its centre (x, y) canvas units from the parent's centre.</summary>
    public SceneObject Box(string name, SceneObject parent, float x = 0, float y = 0, float w = 100, float h = 100, bool image = true)
    {
        var o = Scene.CreateObject(name, parent.Transform, rect: true);
        o.Rect!.AnchoredPosition = new Vector2(x, y);
        o.Rect.SizeDelta = new Vector2(w, h);
        if (image) o.AddComponent<Image>();
        return o;
    }

    public List<string> Journal() => Tests.Journal.Read(Scene);
    public List<string> Take() => Tests.Journal.Take(Scene);

    /// <summary>The screen point at (x, y) canvas units from the screen centre.</summary>
    public static Vector2 At(float x, float y) => Center + new Vector2(x, y);
}

/// <summary>A content folder in the temp directory, removed when the test ends.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "tinygarage-engine-tests", Guid.NewGuid().ToString("N"), "Resources");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFolder Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public ContentFolder Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return this;
    }

    public ResourceStore Store()
    {
        var store = new ResourceStore(Root);
        store.Components.Register<LifeRecorder>();
        store.Components.Register<TapRecorder>();
        store.Components.Register<Probe>();
        return store;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A component with values of the kinds templates convert, for content tests.</summary>
public sealed class Probe : Component
{
    public float Speed { get; set; }
    public int Count { get; set; }
    public string Label { get; set; } = "";
    public Color Tint { get; set; } = Color.White;
    public Vector2 Offset { get; set; }
    public SceneObject? Target { get; set; }
    public Image? TargetImage { get; set; }
    public List<string> Words { get; set; } = new();
    public RenderMode Mode { get; set; }
}

/// <summary>Builds small 16-bit PCM WAV files.</summary>
public static class Wav
{
    public static byte[] Mono16(int sampleRate, short[] samples) => Build(1, sampleRate, 16, 1, samples);

    public static byte[] Build(short format, int sampleRate, short bits, short channels, short[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}

internal static class Approx
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Equal(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        var e = new[] { expected.M11, expected.M12, expected.M13, expected.M21, expected.M22, expected.M23, expected.M31, expected.M32, expected.M33, expected.M41, expected.M42, expected.M43 };
        var a = new[] { actual.M11, actual.M12, actual.M13, actual.M21, actual.M22, actual.M23, actual.M31, actual.M32, actual.M33, actual.M41, actual.M42, actual.M43 };
        for (var i = 0; i < e.Length; i++)
            Assert.True(MathF.Abs(e[i] - a[i]) <= tolerance, $"expected\n{expected}\ngot\n{actual}");
    }
}
