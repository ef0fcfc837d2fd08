/*
 * Drives an iterator and those it yields as a stack, advanced by the scene's Step calls until the
 * stack empties or the routine is stopped.
 */
using System.Collections;

namespace TinyGarage.Engine;

/// <summary>A routine that resumes once per frame, after the frame step, until its iterator ends.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private float _wait;

    internal Routine(Component owner, IEnumerator body) { Owner = owner; _stack.Push(body); }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    public void Stop() => IsDone = true;

    internal void Step(float dt)
    {
        if (IsDone) return;
        // An inactive owner ends the routine for good; enabling it again does not resume it.
        if (!Owner.IsActiveAndEnabled) { IsDone = true; return; }
        // A wait of 1 with dt 0.4 leaves 0.6, then 0.2, and resumes on the third step.
        if (_wait > 0) { _wait -= dt; if (_wait > 0) return; }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext()) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case WaitForSeconds w: _wait = w.Seconds; return;
                // The nested iterator starts within this same step, and its parent continues in
                // the step where it ends.
                case IEnumerator nested: _stack.Push(nested); continue;
                default: return;
            }
        }
        IsDone = true;
    }
}
