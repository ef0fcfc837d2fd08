/*
 * Checks the path from a JSON template file to live scene objects: reading, merging a derived
 * template with its base, converting values and building the tree. Tests write files into
 * _content, and Instantiate loads a template by its path without the extension and builds it under
 * a canvas. Most of the merging tests start from CarBase, so its names, numbers and child order
 * are expected values further down. Faults in a template raise a ResourceException with file and
 * line, whereas a missing sprite is only logged and the object is still built.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>Templates as data: values, base and patch, and errors that point at the file and line.</summary>
public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case and disposes it afterwards, so
    /// files written by one case, such as the different contents of Broken.json, don't meet those
    /// of another.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Tests depend on details here: the red root image, the wheel's speed 2 and label "front", the
    /// inactive handle and the order Wheel, Door, Exhaust. The comment test also replaces the exact
    /// text of the "name": "Car" entry, so a change of spacing there would leave its base without a
    /// comment key, and that test would pass without checking one.
    /// </summary>
    private const string CarBase = """
        {
          "name": "Car",
          "rect": { "size": [400, 200] },
          "components": [ { "type": "Image", "color": "#ff0000" }, { "type": "TapRecorder" } ],
          "children": [
            { "name": "Wheel", "rect": { "anchor": [0, 0], "pos": [50, 0], "size": [80, 80] },
              "components": [ { "type": "Image" }, { "type": "Probe", "speed": 2, "label": "front" } ] },
            { "name": "Door", "rect": { "stretch": true }, "components": [ { "type": "Image", "color": [0, 0, 1, 0.5] } ],
              "children": [ { "name": "Handle", "active": false } ] },
            { "name": "Exhaust" }
          ]
        }
        """;

    /// <summary>
    /// Pass a stage when two instances must share it or when its log is read later; it has to be
    /// built on a store from _content, or the path won't be found. Without one, a stage is made for
    /// this call alone.
    /// </summary>
    private SceneObject Instantiate(string path, Stage? stage = null)
    {
        stage ??= new Stage(resources: _content.Store());
        // LoadTemplate gives null for a path without a file, so a mistyped name in a test stops
        // here with the path in the message and not later with a null reference.
        var t = stage.Scene.Resources.LoadTemplate(path) ?? throw new InvalidOperationException($"no template {path}");
        return stage.Scene.Instantiate(t, stage.Canvas().Transform);
    }

    private static ResourceException LoadFails(ResourceStore store, string path) =>
        Assert.Throws<ResourceException>(() => store.LoadTemplate(path));

    [Fact]
    public void A_template_builds_its_tree_with_values_converted()
    {
        _content.Write("Cars/Base.json", CarBase);
        // The components stand before the children in this file, so "target" names an object that
        // is read later. "Speed" is written with a capital here and in lower case in CarBase, and
        // both must reach the same property.
        _content.Write("Probe.json", """
            {
              "name": "Panel",
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0.5], "pivot": [0, 1], "pos": [5, -5], "size": [-10, 20], "rot": 90, "scale": 2 },
              "components": [
                { "type": "Probe", "Speed": 2.5, "count": 2.6, "label": "hello", "tint": "#00ff0080", "offset": [1, 2],
                  "target": "Light", "targetImage": "Light", "words": ["a", "b"], "mode": "ScreenSpaceCamera" }
              ],
              "children": [ { "name": "Light", "components": [ { "type": "Image", "enabled": false } ] } ]
            }
            """);
        var panel = Instantiate("Probe");

        var p = panel.GetComponent<Probe>()!;
        Assert.Equal(2.5f, p.Speed);
        // A fraction given for a whole number is rounded and not cut off: 2.6 becomes 3.
        Assert.Equal(3, p.Count);
        Assert.Equal("hello", p.Label);
        // The fourth pair of hex digits is the alpha: 80 is 128, so the value is 128 / 255, about
        // 0.502.
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), p.Tint);
        Assert.Equal(new Vector2(1, 2), p.Offset);
        // The same text "Light" gives different results by the property's type: the object itself
        // here, and the Image component on that object in the next line.
        Assert.Same(panel.Find("Light"), p.Target);
        Assert.Same(panel.Find("Light")!.GetComponent<Image>(), p.TargetImage);
        Assert.Equal(new[] { "a", "b" }, p.Words);
        Assert.Equal(RenderMode.ScreenSpaceCamera, p.Mode);
        Assert.False(p.TargetImage!.Enabled);

        var rt = panel.Rect!;
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 1)), (rt.AnchorMin, rt.AnchorMax, rt.Pivot));
        Assert.Equal((new Vector2(5, -5), new Vector2(-10, 20)), (rt.AnchoredPosition, rt.SizeDelta));
        // A single number scales x and y only; z stays 1.
        Assert.Equal(new Vector3(2, 2, 1), rt.LocalScale);
        Assert.Equal(90, MathUtil.ToEuler(rt.LocalRotation).Z, 3);
        Assert.NotNull(panel.Find("Light")!.Rect); // children of a rectangle are rectangles
    }

    [Fact]
    public void Instances_are_deep_copies()
    {
        _content.Write("Cars/Base.json", CarBase);
        var stage = new Stage(resources: _content.Store());
        // Both instances come from one stage and so from one store, which hands out the same
        // cached template for the path. A value shared through that template would show up in the
        // other instance.
        var a = Instantiate("Cars/Base", stage);
        var b = Instantiate("Cars/Base", stage);

        a.Find("Wheel")!.GetComponent<Probe>()!.Speed = 99;
        a.Find("Door")!.Name = "Hatch";
        Assert.Equal(2, b.Find("Wheel")!.GetComponent<Probe>()!.Speed);
        Assert.NotNull(b.Find("Door"));
        Assert.NotSame(a.Find("Wheel"), b.Find("Wheel"));
        // The handle's "active": false has to survive the copying too.
        Assert.False(b.Find("Door/Handle")!.ActiveSelf);
    }

    [Fact]
    public void A_parsed_tree_and_its_clone_are_independent_at_every_depth_empty_objects_and_lists_included()
    {
        // The empty object and the empty list are in here on purpose: with nothing in them to
        // copy, a clone could easily end up sharing them with its source.
        var doc = JNode.Parse(System.Text.Encoding.UTF8.GetBytes("""{ "a": {}, "b": [], "c": [ { "d": 1 }, "e" ], "f": "g" }"""), "x.json");
        var clone = doc.DeepClone();
        clone["a"]!.Set("new", clone["f"]!);
        clone["b"]!.Items.Add(clone["f"]!);
        clone["c"]!.Items[0].Set("d", clone["f"]!);
        // This comes last because the lines above take the text "g" from f. Were f replaced first,
        // clone["f"] would be the node a, and setting "new" on a would put a inside itself.
        clone.Set("f", clone["a"]!);

        Assert.Empty(doc["a"]!.Members);
        Assert.Empty(doc["b"]!.Items);
        // The clone's d was overwritten with a text one level down inside a list, and the source
        // must still hold the number 1.
        Assert.Equal(1, doc["c"]!.Items[0]["d"]!.AsFloat("d"));
        Assert.Equal("g", doc["f"]!.AsString("f"));
        // The clone's list still has two items, as changing a member of its first item adds none.
        // The added item went to b.
        Assert.Equal(("e", 2), (doc["c"]!.Items[1].AsString("e"), clone["c"]!.Items.Count));
        // A text has no members or items, and asking for them gives it none for good.
        Assert.Null(doc["f"]!["anything"]);
        Assert.Empty(doc["f"]!.Members);
        Assert.Empty(clone["c"]!.Items[1].Items);
        // Just the one member "new" was added to a; placing a under f as well changes nothing in a
        // itself.
        Assert.Single(clone["a"]!.Members);
    }

    [Fact]
    public void A_derived_template_overrides_adds_and_removes()
    {
        _content.Write("Cars/Base.json", CarBase);
        // Components are matched by type: the root has no Probe, so that entry adds one, while
        // TapRecorder is taken away and the unmentioned Image stays red. Keys of "patch" are paths
        // from the root with slashes, and a change there may itself add children, as the handle
        // gets a key.
        _content.Write("Cars/Red.json", """
            {
              "base": "Cars/Base",
              "name": "RedCar",
              "components": [ { "type": "TapRecorder", "remove": true }, { "type": "Probe", "label": "new on the root" } ],
              "children": [ { "name": "Spoiler", "rect": { "size": [120, 30] } } ],
              "removeChildren": [ "Exhaust" ],
              "patch": {
                "Wheel": { "rect": { "pos": [70, 0] }, "components": [ { "type": "Probe", "speed": 5 } ] },
                "Door": { "components": [ { "type": "Image", "remove": true } ] },
                "Door/Handle": { "active": true, "children": [ { "name": "Key" } ] }
              }
            }
            """);

        var car = Instantiate("Cars/Red");

        Assert.Equal("RedCar", car.Name);
        Assert.Null(car.GetComponent<TapRecorder>());
        Assert.Equal("new on the root", car.GetComponent<Probe>()!.Label);
        Assert.Equal(new Color(1, 0, 0), car.GetComponent<Image>()!.Color);
        // Exhaust is removed, the remaining base children keep their order, and the derived
        // template's own child is added after them.
        Assert.Equal(new[] { "Wheel", "Door", "Spoiler" }, car.Transform.Children.Select(c => c.Name));

        var wheel = car.Find("Wheel")!;
        var probe = wheel.GetComponent<Probe>()!;
        Assert.Equal(5, probe.Speed);          // overridden
        Assert.Equal("front", probe.Label);    // kept from the base
        Assert.Equal(new Vector2(70, 0), wheel.Rect!.AnchoredPosition);
        // The patch gives only "pos", so the size and the anchor come from the base: a rect is
        // merged key by key and not replaced as a whole.
        Assert.Equal(new Vector2(80, 80), wheel.Rect.SizeDelta);
        Assert.Equal(new Vector2(0, 0), wheel.Rect.AnchorMin);

        Assert.Null(car.Find("Door")!.GetComponent<Image>());
        // The handle is inactive in the base, so this is the patch's value.
        Assert.True(car.Find("Door/Handle")!.ActiveSelf);
        Assert.NotNull(car.Find("Door/Handle/Key"));
        Assert.Equal(new Vector2(120, 30), car.Find("Spoiler")!.Rect!.SizeDelta);

        // The base is untouched by what its children change.
        var plain = Instantiate("Cars/Base");
        Assert.Equal(new[] { "Wheel", "Door", "Exhaust" }, plain.Transform.Children.Select(c => c.Name));
        Assert.NotNull(plain.GetComponent<TapRecorder>());
        Assert.Equal(2, plain.Find("Wheel")!.GetComponent<Probe>()!.Speed);
    }

    [Fact]
    public void A_template_can_build_on_a_derived_template()
    {
        _content.Write("Cars/Base.json", CarBase);
        _content.Write("Cars/Red.json", """{ "base": "Cars/Base", "patch": { "Wheel": { "components": [ { "type": "Probe", "speed": 5 } ] } } }""");
        // This patch names the wheel, which Red.json doesn't list as a child itself but gets from
        // its own base. The path must therefore be looked up in the merged result.
        _content.Write("Cars/RedFast.json", """{ "base": "Cars/Red", "patch": { "Wheel": { "components": [ { "type": "Probe", "label": "fast" } ] } } }""");

        var probe = Instantiate("Cars/RedFast").Find("Wheel")!.GetComponent<Probe>()!;
        // Speed goes from 2 in the base to 5 in Red, and RedFast leaves it alone; the label goes
        // from "front" to "fast" only in the last step.
        Assert.Equal((5f, "fast"), (probe.Speed, probe.Label));
    }

    /// <summary>Files to write, the template to load, and where the error must point.</summary>
    public static TheoryData<string, string, string, int, string> Broken => new()
    {
        {
            "broken JSON",
            """
            {
              "name": "Car",
              "children": [ { "name": "Wheel" } { "name": "Door" } ]
            }
            """, "Broken.json", 3, "broken JSON"
        },
        {
            "unknown component type",
            """
            {
              "name": "Car",
              "components": [
                { "type": "Image" },
                { "type": "Rocket" }
              ]
            }
            """, "Broken.json", 5, "unknown component type \"Rocket\""
        },
        {
            "unknown value name",
            """
            {
              "name": "Car",
              "components": [
                { "type": "Probe",
                  "sped": 3 }
              ]
            }
            """, "Broken.json", 5, "Probe has no value \"sped\""
        },
        {
            "a value of the wrong kind",
            """
            {
              "name": "Car",
              "components": [ { "type": "Probe", "mode": "Sideways" } ]
            }
            """, "Broken.json", 3, "\"Sideways\" is not one of"
        },
        {
            "a reference to an object not in the template",
            """
            {
              "name": "Car",
              "components": [
                { "type": "Probe", "target": "Nowhere" } ]
            }
            """, "Broken.json", 4, "no object \"Nowhere\""
        },
        {
            "an unknown key on an object",
            """
            {
              "name": "Car",
              "colour": "#ff0000"
            }
            """, "Broken.json", 3, "unknown key \"colour\""
        },
        {
            "an unknown rect key beside a comment",
            """
            {
              "name": "Car",
              "rect": { "$comment": "kept out of the layout", "size": [4, 4],
                "colour": "#ff0000" }
            }
            """, "Broken.json", 4, "unknown rect key \"colour\""
        },
        {
            "an unknown transform key",
            """
            {
              "name": "Car",
              "transform": { "$comment": "world units", "spin": 3 }
            }
            """, "Broken.json", 3, "unknown transform key \"spin\""
        },
        {
            "a comment key without its dollar sign",
            """
            {
              "$comment": "generated",
              "name": "Car",
              "comment": "not a comment key"
            }
            """, "Broken.json", 4, "unknown key \"comment\""
        },
        {
            "an unknown key in a patch's change",
            """
            {
              "base": "Cars/Base",
              "patch": {
                "$comment": "the wheel is hidden",
                "Wheel": { "$comment": "hidden", "colour": "#ff0000" }
              }
            }
            """, "Broken.json", 5, "unknown key \"colour\""
        },
        {
            "a patch path not in the base",
            """
            {
              "base": "Cars/Base",
              "patch": {
                "Wheel": { "active": false },
                "Bonnet": { "active": false }
              }
            }
            """, "Broken.json", 5, "\"Bonnet\", which the base template does not hold"
        },
        {
            "removing a component the base does not have",
            """
            {
              "base": "Cars/Base",
              "patch": { "Wheel": { "components": [
                { "type": "Button", "remove": true } ] } }
            }
            """, "Broken.json", 4, "no Button to remove"
        },
        {
            "a base that does not exist",
            """
            {
              "name": "Car",
              "base": "Cars/Ghost"
            }
            """, "Broken.json", 3, "base template \"Cars/Ghost\" does not exist"
        },
        {
            "a patch without a base",
            """
            {
              "name": "Car",
              "patch": { "Wheel": { "active": false } }
            }
            """, "Broken.json", 3, "needs a \"base\""
        },
        {
            "an empty file",
            "", "Broken.json", 1, "Broken.json"
        },
        {
            "a base cycle",
            """
            {
              "name": "Loop",
              "base": "Cycle/B"
            }
            """, "B.json", 2, "builds on itself"
        },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_broken_template_names_its_file_and_line(string what, string json, string file, int line, string problem)
    {
        // Written for every case, because several of them build on Cars/Base; the others ignore
        // it.
        _content.Write("Cars/Base.json", CarBase);
        _content.Write("Broken.json", json);
        _content.Write("Cycle/B.json", "{\n  \"base\": \"Broken\"\n}");
        var store = _content.Store();

        // Loading and building are both inside, so a fault may be reported at either step, for
        // instance an unreadable file or a reference to an object that isn't there.
        var e = Assert.Throws<ResourceException>(() =>
        {
            var stage = new Stage(resources: store);
            stage.Scene.Instantiate(store.LoadTemplate("Broken")!);
        });

        // Only the end of the path is compared, because the front depends on where the content
        // folder lies.
        Assert.True(e.File.EndsWith(file, StringComparison.Ordinal), $"{what}: the error names {e.File}");
        Assert.StartsWith($"line {line}", e.Place);
        Assert.Contains(problem, e.Message);
        // The file must be in the message text as well as in the File property, so that a log
        // showing only the message still leads to the right place.
        Assert.Contains(file, e.Message);
    }

    [Fact]
    public void Comment_keys_are_skipped_wherever_they_appear()
    {
        // Generated templates carry a top-level "$comment" naming their generator; one anywhere else is skipped too.
        _content.Write("Cars/Base.json", CarBase.Replace("\"name\": \"Car\",", "\"$comment\": \"the base car\", \"name\": \"Car\","));
        // A comment sits at each level here: the template, a rect, the patch list, a single
        // change, a component and a new child. In the patch list the other keys are paths, so
        // "$comment" must not be looked up as an object in the base.
        _content.Write("Cars/Noted.json", """
            {
              "$comment": "Written by a generator; edit the generator, not this file",
              "base": "Cars/Base",
              "rect": { "$comment": "wider", "size": [500, 200] },
              "patch": {
                "$comment": "the front wheel turns faster",
                "Wheel": { "$comment": "front", "components": [ { "type": "Probe", "$comment": "faster", "speed": 5 } ] },
                "Exhaust": { "rect": { "$comment": "a little lower", "pos": [0, -1] } }
              },
              "children": [
                { "$comment": "a new part", "name": "Spoiler", "components": [
                  { "type": "Probe", "$comment": "a part with a label", "label": "spoiler" } ] }
              ]
            }
            """);

        var car = Instantiate("Cars/Noted");

        Assert.Equal(new Vector2(500, 200), car.Rect!.SizeDelta);
        Assert.Equal(5, car.Find("Wheel")!.GetComponent<Probe>()!.Speed);
        Assert.Equal("front", car.Find("Wheel")!.GetComponent<Probe>()!.Label);
        // Exhaust has no rect of its own in the base, so the patch supplies the first values for
        // it.
        Assert.Equal(new Vector2(0, -1), car.Find("Exhaust")!.Rect!.AnchoredPosition);
        Assert.Equal("spoiler", car.Find("Spoiler")!.GetComponent<Probe>()!.Label);
        // Neither the comments nor the changes add or drop a child: the three from the base keep
        // their order and the new one follows.
        Assert.Equal(new[] { "Wheel", "Door", "Exhaust", "Spoiler" }, car.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void A_change_that_says_remove_false_is_an_ordinary_change()
    {
        _content.Write("Cars/Base.json", CarBase);
        // The value of "remove" decides and not its presence. With false the entry is merged like
        // any other, so speed goes from 2 to 7 and the Probe stays.
        _content.Write("Cars/Blue.json", """
            { "base": "Cars/Base", "patch": { "Wheel": { "components": [ { "type": "Probe", "remove": false, "speed": 7 } ] } } }
            """);
        Assert.Equal(7, Instantiate("Cars/Blue").Find("Wheel")!.GetComponent<Probe>()!.Speed);
    }

    [Fact]
    public void A_missing_sprite_is_logged_with_file_and_line_and_the_instance_still_builds()
    {
        // The colour stands after the missing sprite and the child after the component, so both
        // show whether building went on past the failure.
        _content.Write("Badge.json", """
            {
              "name": "Badge",
              "rect": { "size": [50, 50] },
              "components": [
                { "type": "Image",
                  "sprite": "Sprites/Nowhere",
                  "color": "#00ff00" }
              ],
              "children": [ { "name": "Star" } ]
            }
            """);
        // The stage is made here and not left to Instantiate, because its log is read below.
        var stage = new Stage(resources: _content.Store());

        var badge = Instantiate("Badge", stage);

        var image = badge.GetComponent<Image>()!;
        Assert.Null(image.Sprite);
        Assert.Equal(new Color(0, 1, 0), image.Color);
        Assert.NotNull(badge.Find("Star"));
        // Single fails on two matching lines as well as on none, so the missing sprite must be
        // reported exactly once.
        var error = Assert.Single(stage.Scene.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Badge.json", error.Text);
        Assert.Contains("line 6", error.Text);
        Assert.Contains("Sprites/Nowhere", error.Text);
    }

    [Fact]
    public void A_template_sprite_is_rasterised_and_sized()
    {
        _content.Write("Sprites/Dot.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 20"><rect width="40" height="20" fill="#f00"/></svg>""");
        // "sprite" may be an object in place of a plain path, with "raster" as the factor between
        // the drawing's units and the texture's pixels.
        _content.Write("Dot.json", """
            { "name": "Dot", "rect": {}, "components": [ { "type": "Image", "sprite": { "path": "Sprites/Dot", "raster": 2 } } ] }
            """);
        var dot = Instantiate("Dot");
        var image = dot.GetComponent<Image>()!;
        // The view box of 40 by 20 times the raster factor 2 gives 80 by 40 pixels.
        Assert.Equal((80, 40), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        image.SetNativeSize();
        // The native size is in the drawing's units, so a sharper raster doesn't make the object
        // larger: 80 by 40 pixels still give 40 by 20.
        Assert.Equal(new Vector2(40, 20), dot.Rect!.Size);
    }

    [Fact]
    public void Templates_are_cached_by_path()
    {
        _content.Write("Cars/Base.json", CarBase);
        var store = _content.Store();
        // Same asks for one and the same object, so the second load must come from the store and
        // not from reading the file again.
        Assert.Same(store.LoadTemplate("Cars/Base"), store.LoadTemplate("Cars/Base"));
        Assert.True(store.LoadTemplate("Cars/Base")!.HasObject("Door/Handle"));
        // HasObject takes the same slash paths as a patch, and the whole path has to match: the
        // door is there, but it holds no key.
        Assert.False(store.LoadTemplate("Cars/Base")!.HasObject("Door/Key"));
        // The root's name comes from the "name" entry and not from the file, which is called Base.
        Assert.Equal("Car", store.LoadTemplate("Cars/Base")!.RootName);
        // A missing template asked for directly is null and no exception, so the caller has to
        // check. A missing "base" inside a template is an error instead.
        Assert.Null(store.LoadTemplate("Cars/None"));
    }
}
