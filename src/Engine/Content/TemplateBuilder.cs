/*
 * Builds in two passes over a template's JSON tree. BuildNode walks it depth first, making each
 * object, its placement and its components, and queues every component with its JSON entry. Once
 * the tree is complete, Build runs ApplyValues over that queue with a ValueContext rooted at the
 * new instance. The queue lives for one Build call, and the class keeps no state between calls.
 * Unknown keys and component types throw and end the build; only a missing resource or a broken
 * sprite is logged and passed over.
 */
namespace TinyGarage.Engine;

/// <summary>Turns a template into scene objects: first the whole tree with its components, then the values (so that
/// references to other objects of the same instance resolve), then the instance joins the scene.</summary>
internal static class TemplateBuilder
{
    public static SceneObject Build(Scene scene, Template t)
    {
        var pending = new List<(Component Component, JNode Entry)>();
        var root = BuildNode(scene, t.Root, null, pending);
        var ctx = new ValueContext(scene, root);
        foreach (var (component, entry) in pending) ApplyValues(ctx, component, entry);
        return root;
    }

    /// <summary>
    /// Appends to the shared pending list before descending, so a parent's components get their
    /// values before its children's, and siblings follow in the order of "children".
    /// </summary>
    private static SceneObject BuildNode(Scene scene, JNode node, SceneObject? parent, List<(Component, JNode)> pending)
    {
        var name = node["name"]?.AsString("name") ?? "Object";
        // A node under a rect parent gets a rect even without a "rect" key of its own; ApplyRect
        // is then skipped and the rect keeps the values it was created with.
        var isRect = node["rect"] != null || parent?.Rect != null;
        var obj = scene.CreateDetached(name, isRect);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        if (node["active"] is { } active) obj.SetActive(active.AsBool("active"));
        if (node["rect"] is { } rect)
        {
            if (obj.Rect == null) throw rect.Error($"{name} has a \"rect\" under a parent without one");
            ApplyRect(obj.Rect, rect);
        }
        if (node["transform"] is { } tr) ApplyTransform(obj.Transform, tr);
        if (node["components"] is { } comps)
        {
            foreach (var entry in comps.Items)
            {
                var type = (entry["type"] ?? throw entry.Error("a component needs a \"type\"")).AsString("type");
                // Checked before Create so that the error comes from the template entry that names
                // the type.
                if (!scene.Resources.Components.TryGet(type, out _)) throw entry.Error($"unknown component type \"{type}\"");
                var c = scene.Resources.Components.Create(type);
                // Set before AddComponent, so the component already has its enabled state when it
                // joins the object.
                if (entry["enabled"] is { } en) c.Enabled = en.AsBool("enabled");
                obj.AddComponent(c);
                pending.Add((c, entry));
            }
        }
        if (node["children"] is { } children)
            foreach (var child in children.Items) BuildNode(scene, child, obj, pending);
        return obj;
    }

    /// <summary>
    /// Keys take effect in the order Members yields them, and a later one overwrites an earlier:
    /// "anchor" followed by "anchorMin" changes only the minimum, while the reverse order loses
    /// "anchorMin".
    /// </summary>
    private static void ApplyRect(RectTransform rt, JNode rect)
    {
        foreach (var (key, v) in rect.Members)
        {
            switch (key)
            {
                case "anchorMin": rt.AnchorMin = ValueConverter.ToVector2(v); break;
                case "anchorMax": rt.AnchorMax = ValueConverter.ToVector2(v); break;
                case "anchor": rt.AnchorMin = rt.AnchorMax = ValueConverter.ToVector2(v); break;
                case "pivot": rt.Pivot = ValueConverter.ToVector2(v); break;
                case "pos": rt.AnchoredPosition = ValueConverter.ToVector2(v); break;
                case "size": rt.SizeDelta = ValueConverter.ToVector2(v); break;
                case "stretch": if (v.AsBool("stretch")) rt.Stretch(); break;
                case "rot": rt.LocalRotation = ValueConverter.ToRotation(v); break;
                case "scale": rt.LocalScale = ValueConverter.ToScale(v); break;
                // Replaces Z alone; X and Y stay as they are at that moment.
                case "z": var lp = rt.LocalPosition; rt.LocalPosition = lp with { Z = v.AsFloat("z") }; break;
                case "$comment": break;
                default: throw v.Error($"unknown rect key \"{key}\" (anchorMin, anchorMax, anchor, pivot, pos, size, stretch, rot, scale, z)");
            }
        }
    }

    private static void ApplyTransform(Transform t, JNode tr)
    {
        foreach (var (key, v) in tr.Members)
        {
            switch (key)
            {
                case "pos": t.LocalPosition = ValueConverter.ToVector3(v); break;
                case "rot": t.LocalRotation = ValueConverter.ToRotation(v); break;
                case "scale": t.LocalScale = ValueConverter.ToScale(v); break;
                case "$comment": break;
                default: throw v.Error($"unknown transform key \"{key}\" (pos, rot, scale)");
            }
        }
    }

    /// <summary>
    /// ApplyValues matches this prefix exactly, trailing space included, to tell a problem it logs
    /// from one that ends the build.
    /// </summary>
    internal const string BrokenSprite = "broken sprite ";

    private static void ApplyValues(ValueContext ctx, Component c, JNode entry)
    {
        foreach (var (key, value) in entry.Members)
        {
            // BuildNode has already used "type" and "enabled"; without this skip, these keys would
            // go to the member lookup, which throws when it finds nothing.
            if (key is "type" or "enabled" or "index" or "remove" or "$comment") continue;
            var member = MemberCache.Find(c.GetType(), key) ?? throw value.Error($"{c.GetType().Name} has no value \"{key}\"");
            // Guards one value at a time, so after a logged failure the component's remaining keys
            // are still applied.
            try
            {
                member.Set(c, ValueConverter.Convert(ctx, value, member.Type), value);
            }
            catch (ResourceException e) when (e is MissingResourceException || e.Problem.StartsWith(BrokenSprite, StringComparison.Ordinal))
            {
                // A missing or broken sprite, or a missing clip, leaves the value as it was (a picture draws as
                // nothing); the instance is still usable.
                ctx.Scene.Log.Error(e.Message);
            }
        }
    }
}
