using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A rotary knob on the underside: it turns about its centre as a finger circles round it, counts whole turns up to
/// <see cref="loops"/>, can be limited and snapped to steps, and reports its value. A second-stage tool carried over it
/// is claimed: the tool turns see-through (the knob's art shows it at work) and forwards its drags here, until it is let
/// go or a target it is carried on to takes it.
/// </summary>
/// <remarks>
/// The finger and the knob are compared in the local space of the knob's canvas (canvas units), the pointer converted
/// through the canvas rectangle and the knob through the canvas transform, so the angle is right at any window size.
/// While held, the game canvas draws as a screen-space overlay; canvases of both modes lie in the same space, so the
/// switch moves nothing on screen.
/// </remarks>
public class UIFixedWrench : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum Direction { CW = 0, CCW = 1 }

    public Direction direction = Direction.CW;
    public float knobValue;
    public float maxValue;
    public int loops = 1;
    public bool clampOutput01;
    public bool snapToPosition;
    public int snapStepsPerLoop = 10;
    public KnobFloatValueEvent OnValueChanged = new();
    private float _currentLoops;
    private float _previousValue;
    private float _initAngle;
    private float _currentAngle;
    private Vector2 _currentVector;
    private Quaternion _initRotation = Quaternion.Identity;
    private bool _canDrag;
    public Canvas? Canvas;
    private Transform? _cursor;
    private ClickTool? _clickTool;
    private bool _overlayByMe;

    public bool IsHeld => _canDrag;

    protected override void Start() => Canvas ??= FindCanvas();

    private Canvas? FindCanvas()
    {
        try
        {
            return AppManager.GameManager.Get().CanvasGame.GetComponent<Canvas>();
        }
        catch (InvalidOperationException)
        {
            return SceneObject.GetComponentInParent<Canvas>();
        }
    }

    public void OnPointerDown(PointerEventData e) => _canDrag = true;
    public void OnPointerUp(PointerEventData e) => _canDrag = false;
    /// <summary>The finger has left the knob's picture: the knob keeps its claim (it may be circled outside its picture),
    /// but the tool it claimed is seen again while it is carried off the knob.</summary>
    public void OnPointerExit(PointerEventData e)
    {
        _canDrag = false;
        if (_clickTool is { } tool && tool.Wrench == this) tool.ShowAsItself();
    }

    /// <summary>The claim: a second-stage tool carried over the knob.</summary>
    public void OnPointerEnter(PointerEventData e)
    {
        _cursor = World.Find("Cursor")?.Transform;
        if (_cursor is not { ChildCount: > 0 }) return;
        _clickTool = _cursor.GetChild(0).SceneObject.GetComponent<ClickTool>();
        // A tool gliding home or parked at work on a target is in no hand to turn the knob.
        if (_clickTool is not { IsFreeInHand: true }) return;
        _clickTool.Wrench = this;
        if (_clickTool.SceneObject.GetComponent<Image>() is { } image) image.Color = new Color(1, 1, 1, 0);
        OnBeginDrag(e);
        _canDrag = true;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        Canvas ??= FindCanvas();
        if (Canvas != null && Canvas.RenderMode != RenderMode.ScreenSpaceOverlay)
        {
            Canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
            _overlayByMe = true;
        }
        SetInitPointerData(e);
    }

    public void OnEndDrag(PointerEventData? e) => BackToCamera();

    protected override void OnDisable()
    {
        _canDrag = false;
        BackToCamera();
    }

    private void BackToCamera()
    {
        if (Canvas != null && (_overlayByMe || Canvas.RenderMode == RenderMode.ScreenSpaceOverlay)) Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        _overlayByMe = false;
    }

    /// <summary>The finger's offset from the knob's centre, in canvas units.</summary>
    private Vector2 Offset(Vector2 screen)
    {
        var root = Canvas?.SceneObject.Rect ?? SceneObject.GetComponentInParent<Canvas>()?.SceneObject.Rect;
        if (root == null) return screen - Transform.Position.Xy();
        var finger = root.ScreenToLocal(screen);
        var knob = root.InverseTransformPoint(Transform.Position).Xy();
        return finger - knob;
    }

    public void SetInitPointerData(PointerEventData eventData)
    {
        _initRotation = Transform.Rotation;
        _currentVector = Offset(eventData.Position);
        _initAngle = MathF.Atan2(_currentVector.Y, _currentVector.X) * 57.29578f;
    }

    /// <summary>The drag step: the knob follows the finger's angle round its centre.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (!_canDrag)
        {
            SetInitPointerData(e);
            return;
        }
        _currentVector = Offset(e.Position);
        _currentAngle = MathF.Atan2(_currentVector.Y, _currentVector.X) * 57.29578f;
        var delta = MathUtil.ToEuler(MathUtil.FromZ(_currentAngle - _initAngle)).Z;
        var r = _initRotation * MathUtil.FromZ(delta);
        var v = MathUtil.ToEuler(r).Z / 360f;
        knobValue = direction == Direction.CCW ? v : 1 - v;
        if (snapToPosition)
        {
            SnapToPosition(ref knobValue);
            r = MathUtil.FromZ(direction == Direction.CCW ? knobValue * 360f : 360f - knobValue * 360f);
        }
        if (MathF.Abs(knobValue - _previousValue) > 0.5f)
        {
            if (knobValue < 0.5f && loops >= 2 && _currentLoops < loops - 1) _currentLoops++;
            else if (knobValue > 0.5f)
            {
                if (_currentLoops >= 1) _currentLoops--;
                else
                {
                    knobValue = 0;
                    StopAtEnd(e);
                    return;
                }
            }
            else if (knobValue < 0.5f && _currentLoops == loops - 1)
            {
                knobValue = 1;
                StopAtEnd(e);
                return;
            }
        }
        if (maxValue > 0 && knobValue + _currentLoops > maxValue)
        {
            knobValue = maxValue;
            Transform.LocalRotation = MathUtil.FromZ(direction == Direction.CCW ? maxValue * 360f : 360f - maxValue * 360f);
            SetInitPointerData(e);
            InvokeEvents(knobValue);
            return;
        }
        Transform.Rotation = r;
        InvokeEvents(knobValue + _currentLoops);
        _previousValue = knobValue;
    }

    private void StopAtEnd(PointerEventData e)
    {
        Transform.LocalRotation = Quaternion.Identity;
        SetInitPointerData(e);
        InvokeEvents(knobValue + _currentLoops);
    }

    /// <summary>Rounds the value to the nearest snap step; exact halves go to the even step.</summary>
    public void SnapToPosition(ref float value)
    {
        var s = 1f / snapStepsPerLoop;
        value = s * MathF.Round(value / s, MidpointRounding.ToEven);
    }

    public void InvokeEvents(float value)
    {
        if (clampOutput01) value /= loops;
        OnValueChanged.Invoke(value);
    }
}
