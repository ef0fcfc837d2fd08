using TinyGarage.Engine;

namespace VantorProject;

/// <summary>Passes the drags of a finger on the carousel to the garage page, which moves the cars with it.</summary>
public sealed class CarouselSwipe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? Began;
    public event Action<PointerEventData>? Moved;
    public event Action<PointerEventData>? Ended;

    /// <summary>Adds the swipe to the carousel's content, with a see-through strip behind the cars so a swipe may start
    /// between them too.</summary>
    public static CarouselSwipe Attach(SceneObject content)
    {
        if (content.GetComponent<Image>() == null) content.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        return content.GetComponent<CarouselSwipe>() ?? content.AddComponent<CarouselSwipe>();
    }

    public void OnBeginDrag(PointerEventData e) => Began?.Invoke(e);
    public void OnDrag(PointerEventData e) => Moved?.Invoke(e);
    public void OnEndDrag(PointerEventData e) => Ended?.Invoke(e);

    /// <summary>One swipe under way: where it started and how far it has gone, in the carousel's own units.</summary>
    public sealed class Gesture
    {
        public bool Active { get; private set; }
        public float StartX { get; private set; }
        public float StartPosition { get; private set; }
        public double StartTime { get; private set; }
        public float Moved { get; set; }

        public void Begin(float startX, float startPosition, double startTime)
        {
            Active = true;
            StartX = startX;
            StartPosition = startPosition;
            StartTime = startTime;
            Moved = 0;
        }

        public void Cancel() => Active = false;
    }
}
