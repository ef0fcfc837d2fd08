/*
 * Calls its listeners in the order they were added, over a copy of the list, so a listener may add
 * or remove listeners during the call.
 */
namespace VantorProject;

/// <summary>An event carrying the knob's value to its listeners.</summary>
public class KnobFloatValueEvent
{
    private readonly List<Action<float>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<float> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    public void Invoke(float value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }
}
