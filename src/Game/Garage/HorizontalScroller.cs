/*
 * Works as a loop over the items' distances from Center: each Update measures them, sizes the
 * items, picks the nearest and eases the panel towards that item's negated anchored X. Awake fills
 * in missing references, then Start sizes the distance arrays and hooks up the buttons. Until
 * Start has found items, _elementLength is 0 and Update does nothing.
 */
using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A scroll view helper: enlarges the items near a centre mark, lets only the nearest take clicks and pulls the content
/// so that item comes to rest; a click reports the item's index.
/// </summary>
public class HorizontalScroller : Component
{
    public RectTransform? ScrollingPanel;
    public SceneObject[]? ArrayOfElements;
    public RectTransform? Center;
    /// <summary>
    /// A negative index keeps the offset Start computes; one past the end is lowered to the last
    /// item.
    /// </summary>
    public int StartingIndex = -1;
    public event Action<int>? ButtonClicked;

    private float[] _distReposition = Array.Empty<float>();
    private float[] _distance = Array.Empty<float>();
    private int _minElementsNum;
    private int _elementLength;
    private float _deltaX;
    private ScrollRect? _scroll;

    public HorizontalScroller() { }

    public HorizontalScroller(RectTransform scrollingPanel, SceneObject[] arrayOfElements, RectTransform center)
    {
        ScrollingPanel = scrollingPanel;
        ArrayOfElements = arrayOfElements;
        Center = center;
    }

    public int NearestIndex => _minElementsNum;

    protected override void Awake()
    {
        _scroll = GetComponent<ScrollRect>();
        ScrollingPanel ??= _scroll?.Content;
        if (Center == null) Scene.Log.Error($"HorizontalScroller on {SceneObject.Path}: define the centre mark of the scrollable area");
        if ((ArrayOfElements == null || ArrayOfElements.Length == 0) && ScrollingPanel is { ChildCount: > 0 } panel)
            ArrayOfElements = panel.Children.Select(c => c.SceneObject).ToArray();
    }

    protected override void Start()
    {
        if (ArrayOfElements == null || ArrayOfElements.Length == 0)
        {
            Scene.Log.Debug("No child content found, exiting..");
            return;
        }
        _elementLength = ArrayOfElements.Length;
        _distance = new float[_elementLength];
        _distReposition = new float[_elementLength];
        var w = ArrayOfElements[0].Rect?.Rect.Width ?? 0;
        // Two thirds of the summed widths, taking the first item's width for all: 6 items of 300
        // give 1200, so the panel starts at -1200.
        _deltaX = 2 * (w * _elementLength / 3);
        if (ScrollingPanel != null) ScrollingPanel.AnchoredPosition = new Vector2(-_deltaX, ScrollingPanel.AnchoredPosition.Y);
        for (var i = 0; i < _elementLength; i++)
        {
            // Each handler needs its own copy; capturing i itself would make every click report
            // the loop's final value.
            var index = i;
            ArrayOfElements[i].GetComponent<Button>()?.AddListener(() => DoSomething(index));
        }
        if (StartingIndex >= 0)
        {
            if (StartingIndex >= _elementLength) StartingIndex = _elementLength - 1;
            SnapToElement(StartingIndex);
        }
    }

    protected override void Update()
    {
        if (ArrayOfElements == null || _elementLength == 0 || Center == null) return;
        for (var i = 0; i < _elementLength; i++)
        {
            _distReposition[i] = Center.Position.X - ArrayOfElements[i].Transform.Position.X;
            _distance[i] = MathF.Abs(_distReposition[i]);
            // The scale is 1.33 at the centre, 1.14 at a distance of 25, and 1 from 50 outwards,
            // where Max stops items shrinking below their normal size.
            var s = MathF.Max(1 / (_distance[i] / 200 + 0.75f), 1);
            ArrayOfElements[i].Transform.LocalScale = new Vector3(s, s, 1);
        }
        var m = _distance.Min();
        for (var i = 0; i < _elementLength; i++)
        {
            var group = ArrayOfElements[i].GetComponent<CanvasGroup>();
            if (group != null) group.Interactable = false;
            // Exact comparison works because m was taken from this same array. On a tie the tied
            // items all take clicks and the last one becomes the nearest.
            if (_distance[i] == m)
            {
                _minElementsNum = i;
                if (group != null) group.Interactable = true;
            }
        }
        var x = ArrayOfElements[_minElementsNum].Rect?.AnchoredPosition.X ?? 0;
        ScrollingElements(-x);
    }

    private void ScrollingElements(float position)
    {
        if (ScrollingPanel == null) return;
        var x = ScrollingPanel.AnchoredPosition.X;
        // Covers a share of the remaining way: 0.2 for a 0.02 s frame. The clamp keeps a frame
        // longer than 0.1 s from overshooting.
        var t = MathUtil.Clamp01(Scene.Time.DeltaTime * 10);
        ScrollingPanel.AnchoredPosition = new Vector2(x + (position - x) * t, ScrollingPanel.AnchoredPosition.Y);
    }

    /// <summary>
    /// Jumps without easing, and needs an index inside the array. With items 300 wide, element 2
    /// puts the panel at -600; the next Update then pulls towards whichever item is nearest.
    /// </summary>
    public void SnapToElement(int element)
    {
        if (ScrollingPanel == null || ArrayOfElements == null) return;
        var w = ArrayOfElements[element].Rect?.Rect.Width ?? 0;
        ScrollingPanel.AnchoredPosition = new Vector2(-(w * element), ScrollingPanel.AnchoredPosition.Y);
    }

    public void DoSomething(int index) => ButtonClicked?.Invoke(index);
}
