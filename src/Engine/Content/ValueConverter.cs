/*
 * Turns a JSON node into a .NET value of a requested type, reporting bad input through the node so
 * the message points into the template. Convert tests the type from specific to general and calls
 * itself for elements, dictionary values and members, so nested data needs no extra code. Resource
 * types are loaded through the scene, and object, transform and component types are paths looked
 * up from the instance root, which must therefore already hold the objects named. The public
 * helpers can also be called directly for one known type; Convert does not use ToScale.
 */
using System.Collections;
using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>Converts template values to the types of component members.</summary>
internal static class ValueConverter
{
    /// <summary>
    /// The order of the tests matters: enums, vectors, Quaternion and Color must be caught before
    /// the general branch near the end, which takes every value type and demands a JSON object.
    /// </summary>
    public static object? Convert(ValueContext ctx, JNode v, Type type)
    {
        // JSON null resets a value type to its default, such as 0 or false, and gives null for
        // reference types, so it never reaches the loaders or lookups below.
        if (v.Kind == JKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type == typeof(string)) return v.AsString("this value");
        if (type == typeof(float)) return v.AsFloat("this value");
        if (type == typeof(double)) return (double)v.AsFloat("this value");
        // Math.Round sends halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        if (type == typeof(int)) return (int)Math.Round(v.AsFloat("this value"));
        if (type == typeof(bool)) return v.AsBool("this value");
        if (type.IsEnum) return ToEnum(v, type);
        if (type == typeof(Vector2)) return ToVector2(v);
        if (type == typeof(Vector3)) return ToVector3(v);
        if (type == typeof(Quaternion)) return ToRotation(v);
        if (type == typeof(Color)) return ToColor(v);
        if (type == typeof(Sprite)) return ToSprite(ctx, v);
        // A texture is given like a sprite, with the same path and options, and is taken from the
        // loaded sprite.
        if (type == typeof(Texture2D)) return ToSprite(ctx, v)?.Texture;
        if (type == typeof(AudioClip)) return ctx.Scene.Resources.LoadClip(v.AsString("a sound path")) ?? throw v.Missing("sound", v.Text!);
        if (type == typeof(Template)) return ctx.Scene.Resources.LoadTemplate(v.AsString("a template path")) ?? throw v.Missing("template", v.Text!);
        if (type == typeof(SceneObject)) return ToObject(ctx, v);
        if (typeof(Transform).IsAssignableFrom(type))
        {
            var t = ToObject(ctx, v).Transform;
            // When a subclass of Transform is asked for, the object's own transform must be of
            // that class.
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
        // Must precede the general class branch, since a List has a parameterless constructor and
        // would be read there as an object with members. Only List itself matches, not interfaces
        // such as IList.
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
            foreach (var (k, item) in v.Members)
                if (k != "$comment") dict[k] = Convert(ctx, item, vt);
            return dict;
        }
        // && binds tighter than ||, so a class needs a JSON object, a public parameterless
        // constructor and not to be abstract, while any value type enters and is refused just
        // below if the node is no object.
        if (v.Kind == JKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null || type.IsValueType)
        {
            // A struct is boxed here and must stay boxed until returned, because the setters have
            // to write into this one box and not a copy.
            var obj = Activator.CreateInstance(type)!;
            if (v.Kind != JKind.Object) throw v.Error($"expected an object for {type.Name}");
            foreach (var (k, item) in v.Members)
            {
                if (k == "$comment") continue;
                // An unknown name is an error, so a misspelling is reported; members not named
                // keep what the constructor gave them.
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
        // The exact spelling goes first so that, in an enum whose names differ only in case, the
        // right one wins; the second try then accepts any case.
        if (Enum.TryParse(type, s, ignoreCase: false, out var e)) return e!;
        if (Enum.TryParse(type, s, ignoreCase: true, out e)) return e!;
        throw v.Error($"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// A single number fills both axes: 2 gives (2, 2).
    /// </summary>
    public static Vector2 ToVector2(JNode v)
    {
        if (v.Kind == JKind.Number) return new Vector2((float)v.Number);
        var i = ItemsOf(v);
        if (i.Count != 2) throw v.Error("expected two numbers [x, y]");
        return new Vector2(i[0].AsFloat("x"), i[1].AsFloat("y"));
    }

    /// <summary>
    /// Two numbers leave z at 0; unlike ToVector2, a single number is refused.
    /// </summary>
    public static Vector3 ToVector3(JNode v)
    {
        var i = ItemsOf(v);
        if (i.Count is not (2 or 3)) throw v.Error("expected [x, y] or [x, y, z]");
        return new Vector3(i[0].AsFloat("x"), i[1].AsFloat("y"), i.Count == 3 ? i[2].AsFloat("z") : 0);
    }

    /// <summary>
    /// A single number scales x and y only: 2 gives (2, 2, 1).
    /// </summary>
    public static Vector3 ToScale(JNode v) => v.Kind == JKind.Number ? new Vector3((float)v.Number, (float)v.Number, 1) : ToVector3Scale(v);

    private static Vector3 ToVector3Scale(JNode v)
    {
        var i = ItemsOf(v);
        if (i.Count is not (2 or 3)) throw v.Error("expected a number, [x, y] or [x, y, z]");
        // A missing z is 1 here, not 0 as in ToVector3, because a zero scale would flatten the
        // object along z.
        return new Vector3(i[0].AsFloat("x"), i[1].AsFloat("y"), i.Count == 3 ? i[2].AsFloat("z") : 1);
    }

    /// <summary>A number turns about z in degrees; [x, y, z] are Euler angles in degrees.</summary>
    public static Quaternion ToRotation(JNode v) => v.Kind == JKind.Number ? MathUtil.FromZ((float)v.Number) : MathUtil.FromEuler(ToVector3(v));

    /// <summary>
    /// A string is read as hex and a list as channels; with three channels alpha is 1.
    /// </summary>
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
        // Starts from the defaults, and each "with" copies them with one option changed, so
        // options not given keep their default.
        var options = new SpriteOptions();
        if (v.Kind == JKind.String) return (v.Text, options);
        if (v.Kind != JKind.Object) throw v.Error("a sprite is a path or an object with \"path\"");
        var path = (v["path"] ?? throw v.Error("a sprite needs a \"path\"")).AsString("path");
        foreach (var (k, item) in v.Members)
        {
            switch (k)
            {
                case "path" or "$comment": break;
                case "ppu": options = options with { PixelsPerUnit = item.AsFloat("ppu") }; break;
                // Goes through ToVector2, so 0.5 means (0.5, 0.5).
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
        // Kept outside the try, so a malformed sprite value reports its own error and is not
        // labelled a broken sprite.
        var (path, options) = SpriteRef(v);
        try
        {
            return ctx.Scene.Resources.LoadSprite(path, options) ?? throw v.Missing("sprite", path);
        }
        catch (ResourceException e) when (e is not MissingResourceException)
        {
            // Rethrown with the position of the template value and the BrokenSprite prefix. The
            // filter lets MissingResourceException through unchanged, which keeps an absent file
            // distinct from a damaged one.
            throw new ResourceException(v.File, v.Where, $"{TemplateBuilder.BrokenSprite}\"{path}\": {e.Message}");
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or NullReferenceException or IOException)
        {
            // The SVG library's own complaints about a damaged file.
            throw new ResourceException(v.File, v.Where, $"{TemplateBuilder.BrokenSprite}\"{path}\": {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Paths are relative to the instance root, and "." is the root itself; a path that finds
    /// nothing throws, so callers need no null check.
    /// </summary>
    private static SceneObject ToObject(ValueContext ctx, JNode v)
    {
        var path = v.AsString("an object path");
        if (path is "" or ".") return ctx.Root;
        return ctx.Root.Find(path) ?? throw v.Error($"no object \"{path}\" in this template");
    }
}
