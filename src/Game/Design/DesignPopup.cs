using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// What the three design popups share: a group of choice buttons under the popup's root that grow in when the popup
/// is shown, and the pause of the design stage while it is on screen, so the finger that picks a choice does not
/// paint the car.
/// </summary>
/// <remarks>
/// The growth is a repeating timer that adds 0.05 to every button's scale once per frame until the first button
/// reaches 1: from the 0.1 the buttons are given at set-up that takes 18 frames, from the 0 that every hide leaves them
/// at it takes 20. Only reaching 1 ends the timer; a hide sets the scales to 0 and leaves it running, so the buttons of
/// a popup closed while they grow go on growing off screen and are full-size when the popup is shown again.
/// </remarks>
public abstract class DesignPopup : UiElementBase
{
    protected Transform? _group;
    protected List<Transform> _buttons = new();

    protected DesignPopup(SceneObject canvas) : base(canvas) { }

    /// <summary>The name of the button group under the root.</summary>
    protected abstract string GroupName { get; }

    /// <summary>The key the page manager keeps this popup under.</summary>
    protected abstract Enumerators.Popup Key { get; }

    /// <summary>The scale the buttons start at after set-up.</summary>
    protected virtual float InitScale => 0.1f;

    public IReadOnlyList<Transform> Buttons => _buttons;
    public Transform? Group => _group;

    public override void Init()
    {
        // A picker that cannot be built leaves its tool without a popup; the rest of the game goes on.
        if (Template == null)
        {
            World.Scene.Log.Error($"the popup \"{TemplatePath}\" could not be loaded (see above); its design tool opens no popup");
            return;
        }
        try { CreateInstance(); }
        catch (ResourceException e)
        {
            World.Scene.Log.Error($"the popup \"{TemplatePath}\" could not be built: {e.Message}; its design tool opens no popup");
            _page = null;
            return;
        }
        _group = _page.Find(GroupName) ?? throw new InvalidOperationException($"the template \"{TemplatePath}\" has no group \"{GroupName}\"");
        MakeButtons(_group);
        foreach (var b in _buttons) b.LocalScale = new Vector3(InitScale);
        _page.SceneObject.SetActive(false);
        _group.SceneObject.SetActive(false);
    }

    /// <summary>Finds the choice buttons in child order and gives each its button object.</summary>
    protected abstract void MakeButtons(Transform group);

    /// <summary>The button at child <paramref name="i"/> of the group; a missing one is an error naming the template.</summary>
    protected Button ButtonAt(Transform group, int i)
    {
        if (i >= group.ChildCount) throw new InvalidOperationException($"the template \"{TemplatePath}\" has {group.ChildCount} buttons in \"{GroupName}\", {i + 1} or more are needed");
        var child = group.GetChild(i);
        return child.SceneObject.GetComponent<Button>() ?? throw new InvalidOperationException($"{child.SceneObject.Path} in \"{TemplatePath}\" has no Button");
    }

    /// <summary>
    /// A picker still open when its design stage ends (Next or Back pressed while it was up) closes, so it is not left
    /// over the finish page or the garage.
    /// </summary>
    public override void Update()
    {
        if (_page == null || !_page.SceneObject.ActiveSelf) return;
        if (AppManager.GameManager.GetGameCarActiv() is { StateRepair: Enumerators.StateRepair.Third }) return;
        AppManager.UiManager.HidePopup(Key);
    }

    public override void Show()
    {
        if (_page == null) return;
        _page.SceneObject.SetActive(true);
        SetPause(true);
        _group?.SceneObject.SetActive(true);
        StartGrowth();
    }

    protected void StartGrowth() => AppManager.TimerManager.AddTimer(ShowScale, Array.Empty<object>(), 0.001f, true);

    public void ShowScale(object[] p)
    {
        if (_buttons.Count > 0 && _buttons[0].LocalScale.X < 1f)
        {
            foreach (var b in _buttons) b.LocalScale += new Vector3(0.05f);
        }
        else AppManager.TimerManager.StopTimer(ShowScale);
    }

    public override void Hide()
    {
        SetPause(false);
        foreach (var b in _buttons) b.LocalScale = Vector3.Zero;
        _page?.SceneObject.SetActive(false);
    }

    /// <summary>Closes the popup through the page manager, which also takes it off its list of open popups.</summary>
    public void Close() => AppManager.UiManager.HidePopup(Key);

    protected static void SetPause(bool pause)
    {
        if (AppManager.GameManager.GetGameCarActiv()?.RepairsThird is { } design) design.IsPause = pause;
    }

    /// <summary>The design tool the game page switched to when it opened this popup.</summary>
    internal static IObjectScenThird? ActiveTool => AppManager.GameManager.GetGameCarActiv()?.RepairsThird?.ActiveTool;
}
