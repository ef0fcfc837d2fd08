using System.Collections;
using System.Numerics;
using System.Reflection;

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

    private static SceneObject BuildNode(Scene scene, JNode node, SceneObject? parent, List<(Component, JNode)> pending)
    {
        var name = node["name"]?.AsString("name") ?? "Object";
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
                if (!scene.Resources.Components.TryGet(type, out _)) throw entry.Error($"unknown component type \"{type}\"");
                var c = scene.Resources.Components.Create(type);
                if (entry["enabled"] is { } en) c.Enabled = en.AsBool("enabled");
                obj.AddComponent(c);
                pending.Add((c, entry));
            }
        }
        if (node["children"] is { } children)
            foreach (var child in children.Items) BuildNode(scene, child, obj, pending);
        return obj;
    }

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
                case "z": var lp = rt.LocalPosition; rt.LocalPosition = lp with { Z = v.AsFloat("z") }; break;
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
                default: throw v.Error($"unknown transform key \"{key}\" (pos, rot, scale)");
            }
        }
    }

    internal const string BrokenSprite = "broken sprite ";

    private static void ApplyValues(ValueContext ctx, Component c, JNode entry)
    {
        foreach (var (key, value) in entry.Members)
        {
            if (key is "type" or "enabled" or "index" or "remove" or "$comment") continue;
            var member = MemberCache.Find(c.GetType(), key) ?? throw value.Error($"{c.GetType().Name} has no value \"{key}\"");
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

/// <summary>What a value conversion needs: the scene (for resources) and the instance root (for references).</summary>
internal sealed record ValueContext(Scene Scene, SceneObject Root);

/// <summary>A settable public field or property.</summary>
internal sealed class MemberSlot
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public MemberSlot(FieldInfo f) { _field = f; Type = f.FieldType; }
    public MemberSlot(PropertyInfo p) { _property = p; Type = p.PropertyType; }

    public Type Type { get; }

    /// <summary>Sets the value; a setter that refuses it (an ArgumentException) becomes an error at <paramref name="at"/>.</summary>
    public void Set(object target, object? value, JNode at)
    {
        try
        {
            if (_field != null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException bad)
        {
            throw at.Error(bad.Message);
        }
    }
}

internal static class MemberCache
{
    private static readonly Dictionary<(Type, string), MemberSlot?> Cache = new();
    private static readonly object Sync = new();

    public static MemberSlot? Find(Type type, string name)
    {
        lock (Sync)
        {
            if (Cache.TryGetValue((type, name), out var slot)) return slot;
            slot = Lookup(type, name, StringComparison.Ordinal) ?? Lookup(type, name, StringComparison.OrdinalIgnoreCase);
            Cache[(type, name)] = slot;
            return slot;
        }
    }

    private static MemberSlot? Lookup(Type type, string name, StringComparison cmp)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (string.Equals(p.Name, name, cmp) && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) return new MemberSlot(p);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (string.Equals(f.Name, name, cmp) && !f.IsInitOnly) return new MemberSlot(f);
        return null;
    }
}

/// <summary>Converts template values to the types of component members.</summary>
internal static class ValueConverter
{
    public static object? Convert(ValueContext ctx, JNode v, Type type)
    {
        if (v.Kind == JKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type == typeof(string)) return v.AsString("this value");
        if (type == typeof(float)) return v.AsFloat("this value");
        if (type == typeof(double)) return (double)v.AsFloat("this value");
        if (type == typeof(int)) return (int)Math.Round(v.AsFloat("this value"));
        if (type == typeof(bool)) return v.AsBool("this value");
        if (type.IsEnum) return ToEnum(v, type);
        if (type == typeof(Vector2)) return ToVector2(v);
        if (type == typeof(Vector3)) return ToVector3(v);
        if (type == typeof(Quaternion)) return ToRotation(v);
        if (type == typeof(Color)) return ToColor(v);
        if (type == typeof(Sprite)) return ToSprite(ctx, v);
        if (type == typeof(Texture2D)) return ToSprite(ctx, v)?.Texture;
        if (type == typeof(AudioClip)) return ctx.Scene.Resources.LoadClip(v.AsString("a sound path")) ?? throw v.Missing("sound", v.Text!);
        if (type == typeof(Template)) return ctx.Scene.Resources.LoadTemplate(v.AsString("a template path")) ?? throw v.Missing("template", v.Text!);
        if (type == typeof(SceneObject)) return ToObject(ctx, v);
        if (typeof(Transform).IsAssignableFrom(type))
        {
            var t = ToObject(ctx, v).Transform;
            return type.IsInstanceOfType(t) ? t : throw v.Error($"\"{v.Text}\" has no {type.Name}");
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            var o = ToObject(ctx, v);
            return o.GetComponent(type) ?? throw v.Error($"\"{v.Text}\" has no {type.Name} component");
        }
        if (type.IsArray)
        {
            var et = type.GetElementType()!;
            var items = ItemsOf(v);
            var arr = Array.CreateInstance(et, items.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(Convert(ctx, items[i], et), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ItemsOf(v)) list.Add(Convert(ctx, item, et));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (v.Kind != JKind.Object) throw v.Error("expected an object of names to values");
            var vt = type.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var (k, item) in v.Members) dict[k] = Convert(ctx, item, vt);
            return dict;
        }
        if (v.Kind == JKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null || type.IsValueType)
        {
            var obj = Activator.CreateInstance(type)!;
            if (v.Kind != JKind.Object) throw v.Error($"expected an object for {type.Name}");
            foreach (var (k, item) in v.Members)
            {
                if (k == "$comment") continue;
                var m = MemberCache.Find(type, k) ?? throw item.Error($"{type.Name} has no value \"{k}\"");
                m.Set(obj, Convert(ctx, item, m.Type), item);
            }
            return obj;
        }
        throw v.Error($"values of type {type.Name} cannot be given in a template");
    }

    private static List<JNode> ItemsOf(JNode v) => v.Kind == JKind.Array ? v.Items : throw v.Error("expected a list");

    private static object ToEnum(JNode v, Type type)
    {
        if (v.Kind == JKind.Number)
            return Enum.IsDefined(type, Enum.ToObject(type, (int)v.Number)) ? Enum.ToObject(type, (int)v.Number)
                : throw v.Error($"{v.Number} is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        var s = v.AsString(type.Name);
        if (Enum.TryParse(type, s, ignoreCase: false, out var e)) return e!;
        if (Enum.TryParse(type, s, ignoreCase: true, out e)) return e!;
        throw v.Error($"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
    }

    public static Vector2 ToVector2(JNode v)
    {
        if (v.Kind == JKind.Number) return new Vector2((float)v.Number);
        var i = ItemsOf(v);
        if (i.Count != 2) throw v.Error("expected two numbers [x, y]");
        return new Vector2(i[0].AsFloat("x"), i[1].AsFloat("y"));
    }

    public static Vector3 ToVector3(JNode v)
    {
        var i = ItemsOf(v);
        if (i.Count is not (2 or 3)) throw v.Error("expected [x, y] or [x, y, z]");
        return new Vector3(i[0].AsFloat("x"), i[1].AsFloat("y"), i.Count == 3 ? i[2].AsFloat("z") : 0);
    }

    public static Vector3 ToScale(JNode v) => v.Kind == JKind.Number ? new Vector3((float)v.Number, (float)v.Number, 1) : ToVector3Scale(v);

    private static Vector3 ToVector3Scale(JNode v)
    {
        var i = ItemsOf(v);
        if (i.Count is not (2 or 3)) throw v.Error("expected a number, [x, y] or [x, y, z]");
        return new Vector3(i[0].AsFloat("x"), i[1].AsFloat("y"), i.Count == 3 ? i[2].AsFloat("z") : 1);
    }

    /// <summary>A number turns about z in degrees; [x, y, z] are Euler angles in degrees.</summary>
    public static Quaternion ToRotation(JNode v) => v.Kind == JKind.Number ? MathUtil.FromZ((float)v.Number) : MathUtil.FromEuler(ToVector3(v));

    public static Color ToColor(JNode v)
    {
        if (v.Kind == JKind.String)
            return Color.TryParseHex(v.Text, out var c) ? c : throw v.Error($"\"{v.Text}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        var i = ItemsOf(v);
        if (i.Count is not (3 or 4)) throw v.Error("expected a colour [r, g, b] or [r, g, b, a] in 0..1");
        return new Color(i[0].AsFloat("r"), i[1].AsFloat("g"), i[2].AsFloat("b"), i.Count == 4 ? i[3].AsFloat("a") : 1);
    }

    /// <summary>The path and options of a sprite value: a path, or an object with "path" and options.</summary>
    public static (string Path, SpriteOptions Options) SpriteRef(JNode v)
    {
        var options = new SpriteOptions();
        if (v.Kind == JKind.String) return (v.Text, options);
        if (v.Kind != JKind.Object) throw v.Error("a sprite is a path or an object with \"path\"");
        var path = (v["path"] ?? throw v.Error("a sprite needs a \"path\"")).AsString("path");
        foreach (var (k, item) in v.Members)
        {
            switch (k)
            {
                case "path": break;
                case "ppu": options = options with { PixelsPerUnit = item.AsFloat("ppu") }; break;
                case "pivot": options = options with { Pivot = ToVector2(item) }; break;
                case "raster": options = options with { RasterScale = item.AsFloat("raster") }; break;
                case "size": options = options with { Size = ToVector2(item) }; break;
                default: throw item.Error($"unknown sprite key \"{k}\" (path, ppu, pivot, raster, size)");
            }
        }
        return (path, options);
    }

    private static Sprite? ToSprite(ValueContext ctx, JNode v)
    {
        var (path, options) = SpriteRef(v);
        try
        {
            return ctx.Scene.Resources.LoadSprite(path, options) ?? throw v.Missing("sprite", path);
        }
        catch (ResourceException e) when (e is not MissingResourceException)
        {
            throw new ResourceException(v.File, v.Where, $"{TemplateBuilder.BrokenSprite}\"{path}\": {e.Message}");
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or NullReferenceException or IOException)
        {
            // The SVG library's own complaints about a damaged file.
            throw new ResourceException(v.File, v.Where, $"{TemplateBuilder.BrokenSprite}\"{path}\": {e.GetType().Name}: {e.Message}");
        }
    }

    private static SceneObject ToObject(ValueContext ctx, JNode v)
    {
        var path = v.AsString("an object path");
        if (path is "" or ".") return ctx.Root;
        return ctx.Root.Find(path) ?? throw v.Error($"no object \"{path}\" in this template");
    }
}
