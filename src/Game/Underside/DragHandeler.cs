using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>A loose wire end on the scan display: it follows the finger while dragged and springs back when let go.</summary>
public class DragHandeler : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Enumerators.Wire WireColor = Enumerators.Wire.NONE;
    private Vector3 _startPosition;
    private Canvas? _canvas;
    private CanvasGroup? _canvasGroup;
    public ParticleSystem? Electro;

    /// <summary>The end being dragged now, shared by all ends: one drag at a time.</summary>
    public static SceneObject? BeingDragged { get; set; }

    protected override void Start()
    {
        BeingDragged = null;
        _canvas = AppManager.UiManager.Canvas.GetComponent<Canvas>();
        _canvasGroup = GetComponent<CanvasGroup>();
        Electro?.SceneObject.SetActive(false);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        BeingDragged = SceneObject;
        _startPosition = Transform.Position;
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = false;
        if (Electro != null)
        {
            Electro.SceneObject.SetActive(true);
            Electro.Play();
        }
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.USE_WIRE, true, 0.8f);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_canvas?.SceneObject.Rect is not { } rect)
        {
            Transform.Position = new Vector3(Scene.ScreenToCanvasWorld(e.Position), 0);
            return;
        }
        var local = rect.ScreenToLocal(e.Position);
        Transform.Position = rect.TransformPoint(new Vector3(local, 0));
    }

    /// <summary>The end of a drag, by the finger or by the slot that took the end.</summary>
    public void OnEndDrag(PointerEventData? e)
    {
        BeingDragged = null;
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = true;
        Transform.Position = _startPosition;
        if (Electro != null)
        {
            Electro.SceneObject.SetActive(false);
            Electro.Pause();
        }
        AppManager.SoundManager.StopLoopSound(Enumerators.SoundCode.USE_WIRE);
    }
}
