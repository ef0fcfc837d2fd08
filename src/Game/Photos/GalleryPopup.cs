using System.Collections.Concurrent;
using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The photo wall over the garage: the photos of finished cars, newest first, in two rows that scroll sideways with a
/// swipe; a tap shows one photo large, Back goes back to the wall and from there to the garage. The folder is read
/// afresh at every opening, so photos added, renamed or deleted outside the game are seen. Listing and decoding run on
/// a worker; each frame turns at most a few finished thumbnails into textures, so opening the wall never stalls.
/// </summary>
public class GalleryPopup : UiElementBase
{
    /// <summary>The photo template hung on the wall once per photo.</summary>
    public const string PhotoTemplatePath = "UI/Popup/Gallery_Photo";

    /// <summary>Distance between photos on the wall, and the wall's margin at its ends (canvas units).</summary>
    public static readonly Vector2 Cell = new(310, 230);
    public const float EndMargin = 40;

    /// <summary>Thumbnails made into textures in one frame at most.</summary>
    public const int TexturesPerFrame = 4;

    // Damaged files are named in the log once a run, not at every opening.
    private static readonly HashSet<string> Reported = new();

    private ScrollRect? _scroll;
    private RectTransform? _list;
    private Button? _back;
    private SceneObject? _large;
    private Button? _largeBack;
    private Image? _largePhoto;
    private Template? _photoTemplate;
    private readonly List<Slot> _slots = new();
    private ConcurrentQueue<Loaded>? _loaded;
    private CancellationTokenSource? _cancel;
    private Task? _work;
    private Task<PngPixels>? _largeWork;
    private PhotoEntry? _largeEntry;

    public GalleryPopup(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/Gallery_Popup";

    /// <summary>The photos on the wall now, newest first.</summary>
    public IReadOnlyList<PhotoEntry> Photos => _slots.Select(s => s.Entry).ToList();

    /// <summary>The wall's photo objects, in the order of <see cref="Photos"/>.</summary>
    public IReadOnlyList<SceneObject> PhotoObjects => _slots.Select(s => s.Object).ToList();

    /// <summary>How many photos show their thumbnail already.</summary>
    public int ThumbnailsShown => _slots.Count(s => s.Texture != null);

    /// <summary>Files left off this opening of the wall because they could not be shown.</summary>
    public int LeftOff { get; private set; }

    /// <summary>Whether the folder has been read and every thumbnail made (or found broken).</summary>
    public bool IsLoaded => _work is { IsCompleted: true } && _loaded is { IsEmpty: true } && _listed && _toHang.Count == 0;

    /// <summary>Frames hung on the wall in one frame at most.</summary>
    public const int HungPerFrame = 20;

    // Photos listed whose frames are not on the wall yet.
    private readonly Queue<(int Number, PhotoEntry Entry)> _toHang = new();

    public ScrollRect? Scroll => _scroll;
    public bool IsLargeShown => _large?.ActiveSelf ?? false;

    /// <summary>The photo shown large, and whether its full picture (not only its thumbnail) is shown.</summary>
    public PhotoEntry? LargePhoto => IsLargeShown ? _largeEntry : null;
    public bool LargeIsFull { get; private set; }
    public Image? LargeImage => _largePhoto;

    private bool _listed;

    public override void Init()
    {
        CreateInstance();
        _scroll = UiFind.Component<ScrollRect>(_page, "Scroll");
        _list = UiFind.Object(_page, "Scroll/List").Rect;
        _back = UiFind.Button(_page, "Button_Back");
        _large = UiFind.Object(_page, "Large");
        _largeBack = UiFind.Button(_page, "Large/Button_Back");
        _largePhoto = UiFind.Component<Image>(_page, "Large/Frame/Photo");
        _photoTemplate = GetResources(PhotoTemplatePath) ?? throw new InvalidOperationException(TemplateLoading.WhyMissing(PhotoTemplatePath));
        _back.AddListener(OnBack);
        _largeBack.AddListener(CloseLarge);
        Hide();
    }

    public override void Show()
    {
        base.Show();
        Clear();
        _large?.SetActive(false);
        if (_scroll != null) _scroll.HorizontalNormalizedPosition = 0;
        var folder = PhotoFolders.Photos();
        var cache = PhotoFolders.Thumbnails();
        var loaded = _loaded = new ConcurrentQueue<Loaded>();
        var cancel = _cancel = new CancellationTokenSource();
        _work = Task.Run(() => Load(folder, cache, loaded, cancel.Token));
    }

    public override void Hide()
    {
        Clear();
        _large?.SetActive(false);
        _page?.SceneObject.SetActive(false);
    }

    /// <summary>Takes every photo off the wall and stops any reading still under way.</summary>
    private void Clear()
    {
        _cancel?.Cancel();
        _cancel = null;
        _loaded = null;
        _work = null;
        _listed = false;
        _toHang.Clear();
        LeftOff = 0;
        foreach (var slot in _slots) World.Destroy(slot.Object);
        _slots.Clear();
        _largeWork = null;
        _largeEntry = null;
        LargeIsFull = false;
        if (_largePhoto != null) _largePhoto.Sprite = null;
    }

    /// <summary>On a worker: lists the folder, then makes each thumbnail in wall order.</summary>
    private static void Load(string? folder, string? cache, ConcurrentQueue<Loaded> loaded, CancellationToken cancel)
    {
        List<PhotoEntry> list;
        try
        {
            list = PhotoLibrary.List(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            loaded.Enqueue(new Loaded(-1, [], null, $"the photo folder {folder} cannot be read: {e.Message}"));
            return;
        }
        loaded.Enqueue(new Loaded(-1, list, null, null));
        PhotoLibrary.TidyThumbnails(cache, list);
        // A few photos at once (newest first), leaving cores for the game's own frame.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4), CancellationToken = cancel };
        try
        {
            Parallel.For(0, list.Count, options, i =>
            {
                try
                {
                    loaded.Enqueue(new Loaded(i, null, PhotoLibrary.Thumbnail(list[i], cache), null));
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    loaded.Enqueue(new Loaded(i, null, null, e.Message));
                }
            });
        }
        catch (OperationCanceledException)
        {
            // The wall was closed.
        }
    }

    public override void Update()
    {
        if (_toHang.Count > 0) HangSome();
        else if (_loaded is { } queue)
        {
            var made = 0;
            while (made < TexturesPerFrame && queue.TryDequeue(out var item))
            {
                if (item.List != null)
                {
                    _listed = true;
                    for (var i = 0; i < item.List.Count; i++) _toHang.Enqueue((i, item.List[i]));
                    // The thumbnails wait in the queue until every frame is up.
                    break;
                }
                var slot = item.Index >= 0 ? _slots.FindIndex(s => s.Number == item.Index) : -1;
                if (item.Error != null)
                {
                    Report(slot >= 0 ? _slots[slot].Entry.File : "(folder)", item.Error);
                    if (slot >= 0) TakeDown(slot);
                }
                else if (item.Pixels != null && slot >= 0)
                {
                    _slots[slot] = _slots[slot] with { Texture = Show(_slots[slot].Photo, item.Pixels, _slots[slot].Entry.Name) };
                    made++;
                }
            }
        }
        if (_largeWork is { IsCompleted: true } large)
        {
            _largeWork = null;
            if (large.IsCompletedSuccessfully && _largePhoto != null && IsLargeShown)
            {
                Show(_largePhoto, large.Result, _largeEntry?.Name ?? "photo");
                LargeIsFull = true;
            }
            else if (large.Exception?.InnerException is { } e && _largeEntry != null) Report(_largeEntry.File, e.Message);
        }
    }

    private static void Report(string file, string why)
    {
        if (Reported.Add(file + "|" + why)) World.Scene.Log.Warning($"Photo {file} is left off the wall: {why}");
    }

    /// <summary>Hangs empty frames for the next photos, newest at the top left, column by column; a few each frame,
    /// so that a wall of sixty does not hold one frame up.</summary>
    private void HangSome()
    {
        if (_list == null || _photoTemplate == null)
        {
            _toHang.Clear();
            return;
        }
        for (var k = 0; k < HungPerFrame && _toHang.TryDequeue(out var next); k++)
        {
            var o = World.Instantiate(_photoTemplate, _list);
            o.Name = "Photo_" + next.Number;
            var number = next.Number;
            o.GetComponent<Button>()!.AddListener(() => OpenLarge(_slots.FindIndex(s => s.Number == number)));
            _slots.Add(new Slot(number, o, UiFind.Component<Image>(o.Transform, "Photo"), next.Entry, null));
        }
        Arrange();
        if (_scroll != null && _toHang.Count == 0) _scroll.HorizontalNormalizedPosition = 0;
    }

    /// <summary>A photo that cannot be shown leaves no empty frame: the ones after it close up.</summary>
    private void TakeDown(int slot)
    {
        LeftOff++;
        World.Destroy(_slots[slot].Object);
        _slots.RemoveAt(slot);
        Arrange();
    }

    private void Arrange()
    {
        if (_list == null) return;
        var columns = (_slots.Count + 1) / 2;
        _list.SizeDelta = new Vector2(MathF.Max(Screen.ReferenceSize.X, 2 * EndMargin + columns * Cell.X), _list.SizeDelta.Y);
        for (var i = 0; i < _slots.Count; i++)
            _slots[i].Object.Rect!.AnchoredPosition = new Vector2(EndMargin + Cell.X * (i / 2 + 0.5f), i % 2 == 0 ? Cell.Y / 2 : -Cell.Y / 2);
    }

    private static Texture2D Show(Image image, PngPixels pixels, string name)
    {
        var texture = new Texture2D(pixels.Width, pixels.Height, "photo " + name);
        texture.SetPixels(pixels.Pixels);
        texture.Apply();
        image.Sprite = Sprite.Create(texture, 100f, "photo " + name);
        image.Color = Color.White;
        return texture;
    }

    /// <summary>Shows one photo large: its thumbnail at once, its full picture as soon as it is decoded.</summary>
    public void OpenLarge(int index)
    {
        if (index < 0 || index >= _slots.Count || _large == null || _largePhoto == null) return;
        var slot = _slots[index];
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_2, false, 0.6f);
        _large.SetActive(true);
        _largeEntry = slot.Entry;
        LargeIsFull = false;
        _largePhoto.Sprite = slot.Photo.Sprite;
        var entry = slot.Entry;
        _largeWork = Task.Run(() => PhotoLibrary.Large(entry));
        GuardInput(UiManager.TapGuardSeconds);
    }

    public void CloseLarge()
    {
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        _large?.SetActive(false);
        _largeWork = null;
        _largeEntry = null;
        LargeIsFull = false;
        if (_largePhoto != null) _largePhoto.Sprite = null;
        // The wall's Back lies under the large photo's: a double tap must not leave the wall too.
        GuardInput(UiManager.TapGuardSeconds);
    }

    public void OnBack()
    {
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        AppManager.UiManager.HidePopup(Enumerators.Popup.GALLERY);
        // Nor may the second tap of a double tap reach the garage's own Back, which lies under this one.
        (AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE) as UiElementBase)?.GuardInput(UiManager.TapGuardSeconds);
    }

    private sealed record Slot(int Number, SceneObject Object, Image Photo, PhotoEntry Entry, Texture2D? Texture);

    /// <summary>What the worker hands over: the listing, or one photo's thumbnail, or why there is none.</summary>
    private sealed record Loaded(int Index, IReadOnlyList<PhotoEntry>? List, PngPixels? Pixels, string? Error);
}
