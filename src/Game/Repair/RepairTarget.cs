using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A repair target of a repair stage: a fixed touch zone on the car that reacts only while its own tool is carried over
/// it, is repaired once (its quest ticked off, its sparkles played), and sends the tool home by itself when it was the
/// last target of that tool. Targets repaired by rubbing measure the finger's rubbing while it stays on them.
/// </summary>
/// <typeparam name="TTool">The stage's carried tool.</typeparam>
public abstract class RepairTarget<TTool> : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IRaycastFilter
    where TTool : CarriedTool
{
    /// <summary>How often a tool held on its target works one stroke (the hammer on a dent, the spray on a stain), in seconds.</summary>
    public const float StrokeSeconds = 0.2f;

    /// <summary>The repeat count of a visit's strokes, as the timer service takes it: ten strokes take a dent or a stain at full size away.</summary>
    public const int StrokesPerVisit = 10;

    /// <summary>How much of its size a dent or a stain loses at each stroke.</summary>
    public const float ShrinkStep = 0.1f;

    /// <summary>How much a wiped or scrubbed picture (dirt, rust) fades at each pass.</summary>
    public const float FadeStep = 0.1f;

    /// <summary>A wiped or scrubbed picture this faint or fainter is cleared by the next pass.</summary>
    public const float FaintAlpha = 0.3f;

    private Transform? _cursor;
    private readonly RubMeter _rub;

    /// <summary>The tool in hand at the latest pointer entry.</summary>
    protected TTool? _clickTool;
    protected QestObject? _qestObject;
    protected ParticleSystem? _particleSystem;

    /// <param name="rubPerStroke">The length of rubbing, in play-area units, that counts as one more stroke.</param>
    protected RepairTarget(float rubPerStroke) => _rub = new RubMeter(rubPerStroke);

    /// <summary>The target is repaired; false at start-up, never reset.</summary>
    public bool IsRepair { get; set; }
    public QestObject? Quest => _qestObject;

    /// <summary>The tool carrier, found by name on first use.</summary>
    public Transform? Cursors => _cursor ??= World.Find("Cursor")?.Transform;

    /// <summary>The repair stage whose quests this target belongs to.</summary>
    protected abstract Enumerators.StateRepair Stage { get; }

    /// <summary>The name of the tool that repairs this target, as the quests know it.</summary>
    protected abstract string ToolName { get; }

    /// <summary>Whether another target of the stage is repaired by the same tool.</summary>
    protected abstract bool SameTool(RepairTarget<TTool> other);

    /// <summary>Enters the target in its stage's quests, not yet repaired.</summary>
    protected void AddQuest()
    {
        IsRepair = false;
        _qestObject = AppManager.QuestManager.AddQestObject(Stage, ToolName, Transform);
    }

    /// <summary>Where this zone overlaps another of the same tool, it takes the points nearer its own damage.</summary>
    public bool IsRaycastLocationValid(Vector2 screen) => TouchZoneSplit.Owns<RepairTarget<TTool>>(this, screen, (a, b) => a.SameTool(b));

    public abstract void OnPointerEnter(PointerEventData e);

    public void OnPointerExit(PointerEventData e)
    {
        _rub.Stop();
        Leave();
    }

    /// <summary>What leaving the target stops, by its tool.</summary>
    protected abstract void Leave();

    // A press, a click or a lift on a target does nothing of itself: the work is done by the tool carried over it.
    public virtual void OnPointerDown(PointerEventData e) { }
    public virtual void OnPointerUp(PointerEventData e) { }
    public virtual void OnPointerClick(PointerEventData e) { }

    /// <summary>The target is repaired: its quest is ticked off and its sparkles play.</summary>
    protected virtual void MarkRepaired()
    {
        IsRepair = true;
        _qestObject?.Complicting();
        _particleSystem?.Play();
    }

    /// <summary>When every target of this tool is repaired, the tool goes home by itself, though the finger is down.</summary>
    protected void FinishCheck()
    {
        if (!AppManager.QuestManager.CheckingComplictQuest(Stage, ToolName) || _clickTool == null) return;
        _clickTool.IsStopCursor = true;
        _clickTool.Release();
    }

    /// <summary>One pass over a picture that fades: a step fainter, or false (and unchanged) once it is faint enough to clear.</summary>
    protected static bool FadeOnce(Image? picture)
    {
        if (picture == null || picture.Color.A <= FaintAlpha) return false;
        picture.Color = picture.Color.WithAlpha(picture.Color.A - FadeStep);
        return true;
    }

    // ----- rubbing -----

    /// <summary>Starts measuring the finger's rubbing from where it is now; rubbing left over from before still counts.</summary>
    protected void StartRubbing() => _rub.Start(Scene.Events.PointerPosition);

    protected void StopRubbing() => _rub.Stop();

    /// <summary>Whether the tool that started the rubbing still works here.</summary>
    protected virtual bool StillRubbing => false;

    /// <summary>One stroke of rubbing, as if the finger had been drawn across the target again.</summary>
    protected virtual void RubStroke() { }

    protected override void Update()
    {
        if (!_rub.Rubbing) return;
        var events = Scene.Events;
        if (IsRepair || !events.PointerHeld || !StillRubbing || AppManager.QuestManager.isWorking)
        {
            _rub.Stop();
            return;
        }
        _rub.MoveTo(events.PointerPosition, Scene.Screen.CanvasScale);
        while (!IsRepair && _rub.TakeStroke()) RubStroke();
    }
}
