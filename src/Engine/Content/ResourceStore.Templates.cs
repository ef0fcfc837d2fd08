/*
 * Reads .json templates, resolves their base templates and keeps the results by path. LoadTemplate
 * first waits for a running preload; the preload itself calls ReadTemplate, which calls itself
 * again for a base. CheckComponents then rejects unknown component types and keys.
 */
namespace TinyGarage.Engine;

public sealed partial class ResourceStore
{
    private readonly Dictionary<string, Template> _templates = new();
    /// <summary>
    /// Paths being read now, from the template asked for down to its current base: if a builds on b
    /// and b on a, reading b finds a here and throws instead of recursing without end.
    /// </summary>
    private readonly HashSet<string> _loading = new();

    public Template? LoadTemplate(string path)
    {
        JoinPreload();
        return ReadTemplate(path);
    }

    private Template? ReadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        var file = FileFor(path, ".json");
        if (file == null || !File.Exists(file)) return null;
        if (!_loading.Add(path)) throw new ResourceException(file, "base", $"template \"{path}\" builds on itself");
        try
        {
            var doc = JNode.Parse(ReadContent(file), RelativeName(file));
            var root = TemplateMerge.Resolve(doc, (basePath, at) =>
                _loading.Contains(basePath) ? throw at.Error($"base template \"{basePath}\" builds on itself")
                : ReadTemplate(basePath)?.Root ?? throw at.Error($"base template \"{basePath}\" does not exist"));
            // Checked before it is stored, so a broken template is not kept and the next load
            // reads it and throws again.
            CheckComponents(root);
            t = new Template(path, RelativeName(file), root);
            _templates[path] = t;
            return t;
        }
        finally { _loading.Remove(path); }
    }

    private void CheckComponents(JNode node)
    {
        if (node["components"] is { } comps)
        {
            foreach (var entry in comps.Items)
            {
                var name = (entry["type"] ?? throw entry.Error("a component needs a \"type\"")).AsString("type");
                if (!Components.TryGet(name, out var type)) throw entry.Error($"unknown component type \"{name}\"");
                foreach (var (key, value) in entry.Members)
                {
                    // These keys pass without a matching member on the type.
                    if (key is "type" or "enabled" or "index" or "remove" or "$comment") continue;
                    if (MemberCache.Find(type, key) == null) throw value.Error($"{name} has no value \"{key}\"");
                }
            }
        }
        if (node["children"] is { } ch) foreach (var c in ch.Items) CheckComponents(c);
    }
}
