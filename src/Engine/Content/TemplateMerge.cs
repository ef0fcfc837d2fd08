/*
 * Flattens a template document into one object tree: a document without a base is copied without
 * its top-level directives and checked, while one with a base is laid over a deep copy of that
 * base. Resolve drives this: the document's own keys merge first, then each patch entry is located
 * by path and merged, and validation runs last over the whole result. MergeInto and
 * MergeComponents change the target tree in place, so they must only be given nodes of the private
 * copy.
 */
namespace TinyGarage.Engine;

/// <summary>Builds a template's tree out of its base and patches.</summary>
internal static class TemplateMerge
{
    /// <summary>
    /// Validate tests against this set and MergeInto's switch handles the same keys, so a new key
    /// has to be added to both. "base" and "patch" are absent because StripTop removes them at the
    /// top; on a nested object they are refused as unknown.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new() { "name", "active", "rect", "transform", "components", "children", "removeChildren" };

    /// <summary>
    /// The result of the branch without a base shares its child nodes with doc, since StripTop
    /// copies only the top level.
    /// </summary>
    public static JNode Resolve(JNode doc, Func<string, JNode, JNode> loadBase)
    {
        if (doc.Kind != JKind.Object) throw doc.Error("a template must be a JSON object");
        var baseNode = doc["base"];
        if (baseNode == null)
        {
            if (doc["patch"] is { } p) throw p.Error("\"patch\" needs a \"base\" template to change");
            var clean = StripTop(doc);
            Validate(clean);
            return clean;
        }
        // The clone keeps the merges below from altering the node that loadBase returned.
        var merged = loadBase(baseNode.AsString("base"), baseNode).DeepClone();
        // Merging the document's own keys before the patches lets a patch path name a child that
        // this document adds.
        MergeInto(merged, StripTop(doc));
        if (doc["patch"] is { } patch)
        {
            if (patch.Kind != JKind.Object) throw patch.Error("\"patch\" must be an object from object paths to changes");
            foreach (var (path, change) in patch.Members)
            {
                if (path == "$comment") continue;
                var target = FindNode(merged, path) ?? throw change.Error($"patch names \"{path}\", which the base template does not hold");
                MergeInto(target, change);
            }
        }
        Validate(merged);
        return merged;
    }

    private static JNode StripTop(JNode doc)
    {
        var n = new JNode { Kind = JKind.Object, File = doc.File, Line = doc.Line };
        foreach (var m in doc.Members)
        {
            if (m.Key is "base" or "patch" or "$comment") continue;
            n.Members.Add(m);
        }
        return n;
    }

    /// <summary>
    /// Walks child names down from root and takes the first match at each level, so "Body/Wheel" is
    /// the first Wheel under the first Body. Empty parts and "." stay on the current node, so "."
    /// alone gives root; a missing step gives null.
    /// </summary>
    public static JNode? FindNode(JNode root, string path)
    {
        var node = root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            var next = node["children"]?.Items.FirstOrDefault(c => c["name"]?.Text == part);
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>
    /// Keys apply in the order they are written. With "removeChildren" before "children", a base
    /// child can be dropped and a new one of the same name added; the other way round, the new one
    /// is removed too.
    /// </summary>
    private static void MergeInto(JNode target, JNode change)
    {
        if (change.Kind != JKind.Object) throw change.Error("a change must be an object");
        foreach (var (key, value) in change.Members)
        {
            switch (key)
            {
                case "name":
                case "active":
                    target.Set(key, value.DeepClone());
                    break;
                case "rect":
                case "transform":
                {
                    if (value.Kind != JKind.Object) throw value.Error($"\"{key}\" must be an object");
                    var existing = target[key];
                    if (existing == null) { target.Set(key, value.DeepClone()); break; }
                    // Merges one level deep: a key given here replaces the whole old value, and
                    // keys not given keep the base's.
                    foreach (var (k, v) in value.Members) existing.Set(k, v.DeepClone());
                    break;
                }
                case "components":
                    MergeComponents(target, value);
                    break;
                case "children":
                {
                    if (value.Kind != JKind.Array) throw value.Error("\"children\" must be a list");
                    var list = target["children"];
                    if (list == null) { list = new JNode { Kind = JKind.Array, File = value.File, Line = value.Line }; target.Set("children", list); }
                    foreach (var child in value.Items)
                    {
                        var name = child["name"]?.Text;
                        // The search covers children appended earlier in this loop, so a repeated
                        // name merges into the first one. A child without a name is appended.
                        var same = name == null ? null : list.Items.FirstOrDefault(c => c["name"]?.Text == name);
                        if (same != null) MergeInto(same, child);
                        else list.Items.Add(child.DeepClone());
                    }
                    break;
                }
                case "removeChildren":
                {
                    if (value.Kind != JKind.Array) throw value.Error("\"removeChildren\" must be a list of names");
                    var names = value.Items.Select(i => i.AsString("a child name")).ToHashSet();
                    target["children"]?.Items.RemoveAll(c => names.Contains(c["name"]?.Text ?? ""));
                    break;
                }
                case "$comment":
                    break;
                default:
                    throw value.Error($"unknown key \"{key}\" (an object has {string.Join(", ", NodeKeys)})");
            }
        }
    }

    /// <summary>
    /// Matches each entry to an existing component by type and by position among those of that
    /// type, 0 unless "index" says otherwise.
    /// </summary>
    private static void MergeComponents(JNode target, JNode value)
    {
        if (value.Kind != JKind.Array) throw value.Error("\"components\" must be a list");
        var list = target["components"];
        if (list == null) { list = new JNode { Kind = JKind.Array, File = value.File, Line = value.Line }; target.Set("components", list); }
        foreach (var entry in value.Items)
        {
            if (entry.Kind != JKind.Object) throw entry.Error("a component must be an object with a \"type\"");
            var type = (entry["type"] ?? throw entry.Error("a component needs a \"type\"")).AsString("type");
            var index = entry["index"] is { } ix ? (int)ix.AsFloat("index") : 0;
            // Counted afresh for each entry, so earlier entries shift later indexes: with three of
            // a type, removing index 0 and then index 1 drops the original first and third.
            var sameType = list.Items.Where(c => c["type"]?.Text == type).ToList();
            var existing = index < sameType.Count ? sameType[index] : null;
            if (entry["remove"] is { Kind: JKind.Bool, Bool: true })
            {
                if (existing == null) throw entry.Error($"there is no {type} to remove");
                list.Items.Remove(existing);
                continue;
            }
            // An index at or past the count adds a component instead of failing.
            if (existing == null) { list.Items.Add(entry.DeepClone()); continue; }
            foreach (var (k, v) in entry.Members)
                if (k is not ("type" or "index")) existing.Set(k, v.DeepClone());
        }
    }

    /// <summary>
    /// Runs on the finished tree because children appended by MergeInto are cloned without a look
    /// at their keys.
    /// </summary>
    private static void Validate(JNode node)
    {
        if (node.Kind != JKind.Object) throw node.Error("an object must be a JSON object");
        foreach (var (key, value) in node.Members)
        {
            if (!NodeKeys.Contains(key) && key != "$comment") throw value.Error($"unknown key \"{key}\" (an object has {string.Join(", ", NodeKeys)})");
        }
        // Called only for the type check; the values are dropped.
        node["name"]?.AsString("name");
        node["active"]?.AsBool("active");
        if (node["children"] is { } ch)
        {
            if (ch.Kind != JKind.Array) throw ch.Error("\"children\" must be a list");
            foreach (var c in ch.Items) Validate(c);
        }
        if (node["components"] is { } comps && comps.Kind != JKind.Array) throw comps.Error("\"components\" must be a list");
    }
}
