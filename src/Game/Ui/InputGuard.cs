using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A see-through cover over a page that takes every press for a short while and does nothing with it, so that the
/// second tap of a double tap never acts on the page the first tap brought up. A press taken by the cover has no
/// handler, so its release does nothing either, even after the cover has gone.
/// </summary>
public sealed class InputGuard : Component
{
    private double _until;

    /// <summary>Puts the cover on top of <paramref name="page"/> for this many real seconds, making it if need be.</summary>
    public static InputGuard Cover(Transform page, float seconds)
    {
        var guard = page.Find(nameof(InputGuard))?.SceneObject.GetComponent<InputGuard>() ?? Create(page);
        guard._until = page.SceneObject.Scene.Time.RealtimeSinceStartup + seconds;
        guard.SceneObject.SetActive(true);
        guard.Transform.SetAsLastSibling();
        return guard;
    }

    private static InputGuard Create(Transform page)
    {
        var o = page.SceneObject.Scene.CreateObject(nameof(InputGuard), page, rect: true);
        ((RectTransform)o.Transform).Stretch();
        o.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        return o.AddComponent<InputGuard>();
    }

    protected override void Update()
    {
        if (Scene.Time.RealtimeSinceStartup >= _until) SceneObject.SetActive(false);
    }
}
