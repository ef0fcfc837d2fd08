using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// Splits overlapping touch zones of targets of the same tool: where two zones overlap, a point belongs to the target
/// whose zone centre (the middle of its damage) is nearer. So the finger over a damage picture is over that target,
/// never over a neighbour whose larger zone reaches across it.
/// </summary>
public static class TouchZoneSplit
{
    /// <summary>Whether the point, inside the target's own zone, is nearer its centre than any same-tool sibling's that also holds it.</summary>
    public static bool Owns<T>(T target, Vector2 screen, Func<T, T, bool> sameTool) where T : Component
    {
        if (target.Transform.Parent is not { } group || target.SceneObject.Rect is not { } own) return true;
        var mine = Vector2.DistanceSquared(screen, own.LocalToScreen(own.Rect.Center));
        for (var i = 0; i < group.ChildCount; i++)
        {
            var other = group.GetChild(i).SceneObject;
            if (other == target.SceneObject || !other.ActiveInHierarchy || other.Rect is not { } rect) continue;
            if (other.GetComponent<T>() is not { } sibling || !sameTool(target, sibling) || !rect.ContainsScreenPoint(screen)) continue;
            if (Vector2.DistanceSquared(screen, rect.LocalToScreen(rect.Rect.Center)) < mine) return false;
        }
        return true;
    }
}
