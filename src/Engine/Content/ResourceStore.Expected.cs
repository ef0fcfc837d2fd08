namespace TinyGarage.Engine;

public sealed partial class ResourceStore
{
    private readonly List<Texture2D> _expected = new();

    /// <summary>
    /// Tells the host that the pictures of <paramref name="root"/> (shown or not) and of what is shown under it will be
    /// shown soon, so that it can make its copies of them in spare time before their first draw instead of in that frame.
    /// Only unwritten pictures from content that are in memory or in the raster cache are named (reading them needs
    /// nothing but the file, so it can be done on a worker); a
    /// later call replaces what an earlier one named and the host has not taken yet. It changes nothing on screen: a
    /// picture drawn before the host has its copy is made then, as without the hint.
    /// </summary>
    /// <param name="root">The page or panel about to be shown.</param>
    /// <param name="alsoNamed">Whether the pictures are named beside those named before and not taken yet (a screen
    /// made of a page and a popup over it), not in their place.</param>
    public void ExpectSoon(SceneObject root, bool alsoNamed = false)
    {
        if (!alsoNamed) _expected.Clear();
        Collect(root);
    }

    /// <summary>The root is taken shown or not (a page about to be shown); below it, what is hidden now (a panel shown
    /// only on request) is left out.</summary>
    private void Collect(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            var sprite = c switch { Image i => i.Sprite, SpriteRenderer r => r.Sprite, ParticleSystem p => p.Sprite, _ => null };
            if (sprite?.Texture is not { } t || t.HostHandle != null || !t.CanReleasePixels || _expected.Contains(t)) continue;
            if (t.HasPixels || (_sourceOf.TryGetValue(t, out var picture) && picture.IsCached())) _expected.Add(t);
        }
        foreach (var child in o.Transform.Children)
            if (child.SceneObject.ActiveSelf) Collect(child.SceneObject);
    }

    /// <summary>Whether pictures named by <see cref="ExpectSoon"/> wait to be taken.</summary>
    public bool HasExpected => _expected.Count > 0;

    /// <summary>Hands the pictures named by <see cref="ExpectSoon"/> to the host (<paramref name="into"/>) and forgets them.</summary>
    public void TakeExpected(List<Texture2D> into)
    {
        into.AddRange(_expected);
        _expected.Clear();
    }
}
