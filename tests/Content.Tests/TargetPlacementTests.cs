/*
 * Rebuilds each car's first repair stage from the JSON templates and checks it against
 * tools/art/cars.json and the rasterised pictures. LayoutOf combines CarBase with the car's own
 * patch and adds the wheels from cars.json, giving the Layout that the tests start from.
 * DrawnPixels turns a target into the opaque pixels of its picture, using masks made by Raster.
 * Positions are in the car's picture units, origin top-left and y down; the pillar tests convert
 * them to canvas x, measured from the centre. Layouts and masks are cached for the whole run and
 * must not be modified.
 */
using System.Text.Json.Nodes;
using TinyGarage.Engine;

namespace Content.Tests;

/// <summary>
/// The first-stage damage of every car as the car templates place it: each picture visible on its own, on the car,
/// between the lift's pillars, with a touch zone a child's finger can find. Pictures and the body are rasterised with
/// the engine's own SVG renderer, so the test sees the opaque pixels the game draws.
/// </summary>
public class TargetPlacementTests
{
    /// <summary>Inner edges of the lift's pillars in canvas units from the centre: the columns of
    /// Sprites/GamePage/Background1 stand at x 394..434 and 1246..1286 (6-wide outline) of its 1680 units, centred.</summary>
    private const float PillarInnerEdge = 403f;

    /// <summary>
    /// Least side of a touch zone, in the same units as the template's rectangles.
    /// </summary>
    private const float MinZone = 96f;

    /// <summary>A picture pixel counts as drawn from a quarter of full alpha on; the body from half.</summary>
    private const byte PictureAlpha = 64, BodyAlpha = 128;

    private static readonly string Root = FindRepoRoot();
    private static readonly Dictionary<string, Layout> Layouts = new();
    /// <summary>
    /// Keyed by sprite and size only. The alpha threshold is not in the key, so just masks made
    /// with PictureAlpha may be stored here.
    /// </summary>
    private static readonly Dictionary<(string, int), bool[,]> Masks = new();

    /// <summary>
    /// The names are generated, not read from the data, so a car missing from cars.json or the
    /// templates fails its tests instead of dropping out of them.
    /// </summary>
    public static TheoryData<string> AllCars() => [.. Enumerable.Range(1, 7).Select(i => $"CAR_{i}")];

    [Theory]
    [MemberData(nameof(AllCars))]
    public void The_template_places_each_target_where_the_placement_data_says(string car)
    {
        var l = LayoutOf(car);
        var data = CarsJson()[car]!;
        // Pairs each tool group of the template with the cars.json key that lists its spots.
        var expected = new (string Tool, string Key)[] { ("MOLOTOK", "dents"), ("RAG", "dirt"), ("GPL", "grease"), ("PUMP", "valves"), ("GAS", "filler") };
        foreach (var (tool, key) in expected)
        {
            // The filler is a single point, the other keys are lists of points, so it is wrapped
            // to fit the same loop. The clone is needed because a JsonNode can have only one
            // parent and adding an attached node throws.
            var spots = key == "filler" ? new JsonArray(data[key]!.DeepClone()) : data[key]!.AsArray();
            var placed = l.Targets.Where(t => t.Tool == tool).ToList();
            Assert.True(spots.Count == placed.Count, $"{car}: {placed.Count} {tool} targets in the template, {spots.Count} in cars.json");
            // Spots and targets are paired by position, so cars.json must list them in the order
            // of the template's children.
            for (var i = 0; i < spots.Count; i++)
            {
                var s = spots[i]!.AsArray();
                var t = placed[i];
                Assert.True(Math.Abs(t.X - (float)s[0]!) < 0.5f && Math.Abs(t.Y - (float)s[1]!) < 0.5f,
                    $"{car} {t.Name}: the template has it at art ({t.X}, {t.Y}), cars.json at ({s[0]}, {s[1]}): regenerate the templates");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void No_damage_picture_covers_another(string car)
    {
        var l = LayoutOf(car);
        // One cell per picture pixel, with a margin of 100 on each side because a damage picture
        // may reach past the car's picture. A cell holds 0 when free, otherwise the target's index
        // plus 1.
        var owner = new int[l.Width + 200, l.Height + 200];
        var overlaps = new Dictionary<(int, int), int>();
        for (var k = 0; k < l.Targets.Count; k++)
        {
            foreach (var (x, y) in DrawnPixels(l.Targets[k]))
            {
                // Shifts a pixel into the margin: (-3, 10) goes to cell (97, 110). Anything beyond
                // the margin is skipped.
                var (gx, gy) = (x + 100, y + 100);
                if (gx < 0 || gy < 0 || gx >= owner.GetLength(0) || gy >= owner.GetLength(1)) continue;
                var o = owner[gx, gy];
                // The first target to claim a pixel keeps it, and later ones are counted against
                // that owner. If target 0 holds the cell and target 2 draws there, the count for
                // (0, 2) goes up by one.
                if (o != 0) overlaps[(o - 1, k)] = overlaps.GetValueOrDefault((o - 1, k)) + 1;
                else owner[gx, gy] = k + 1;
            }
        }
        var lines = overlaps.Select(p => $"{l.Targets[p.Key.Item1].Name} and {l.Targets[p.Key.Item2].Name} share {p.Value} px");
        Assert.True(overlaps.Count == 0, $"{car}: " + string.Join("; ", lines));
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Every_damage_picture_lies_on_the_car_body(string car)
    {
        var l = LayoutOf(car);
        var body = Raster($"Sprites/Cars/{car}/Back", l.Width, l.Height, BodyAlpha);
        var off = new List<string>();
        // Valves are left out here; their place is checked against the wheel circles in the next
        // test.
        foreach (var t in l.Targets.Where(t => t.Tool != "PUMP"))
        {
            var px = DrawnPixels(t).ToList();
            // The bounds are tested before the mask is indexed, and a pixel outside the car's
            // picture counts as off the body.
            var on = px.Count(p => p.X >= 0 && p.Y >= 0 && p.X < l.Width && p.Y < l.Height && body[p.X, p.Y]);
            // Two percent may hang over the edge: of 1000 drawn pixels at least 980 must be on the
            // body.
            if (on < 0.98 * px.Count) off.Add($"{t.Name} at ({t.X}, {t.Y}) only {100.0 * on / px.Count:0}% on the body");
        }
        Assert.True(off.Count == 0, $"{car}: " + string.Join("; ", off));
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Each_valve_sits_on_its_own_tyre_and_leaves_the_wheel_centre_free(string car)
    {
        var l = LayoutOf(car);
        var valves = l.Targets.Where(t => t.Tool == "PUMP").ToList();
        Assert.Equal(2, valves.Count);
        foreach (var v in valves)
        {
            // Must come before the lookup below: a valve whose handle names no tyre carries -1 and
            // would otherwise end in an index exception.
            Assert.InRange(v.TyreIndex, 0, l.Wheels.Count - 1);
            var (cx, cy, r) = l.Wheels[v.TyreIndex];
            // Distances from the wheel's centre to the middle of each pixel, hence the added 0.5.
            var px = DrawnPixels(v).Select(p => Math.Sqrt(Math.Pow(p.X + 0.5 - cx, 2) + Math.Pow(p.Y + 0.5 - cy, 2))).ToList();
            var onTyre = px.Count(d => d <= r);
            Assert.True(onTyre >= 0.98 * px.Count, $"{car} {v.Name}: only {100.0 * onTyre / px.Count:0}% on the tyre of wheel {v.TyreIndex}");
            // The nearest drawn pixel must stay outside the inner fifth of the radius; for a wheel
            // of radius 60 that is 12 units.
            Assert.True(px.Min() >= 0.2 * r, $"{car} {v.Name}: drawn {px.Min():0} units from the wheel centre, closer than {0.2 * r:0}");
        }
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Every_target_and_its_touch_zone_stay_between_the_lift_pillars(string car)
    {
        var l = LayoutOf(car);
        foreach (var t in l.Targets)
        {
            // Picture x runs from the left edge, canvas x from the middle of the screen. With a
            // width of 600 and the car at canvas 0, x 500 becomes 200, and a zone of 96 then spans
            // 152 to 248.
            var x = l.CanvasX + t.X - l.Width / 2f;
            // The wider of zone and picture decides, so neither can reach a pillar.
            var half = Math.Max(t.Zone, t.Picture) / 2f;
            Assert.True(x - half >= -PillarInnerEdge && x + half <= PillarInnerEdge,
                $"{car} {t.Name}: spans canvas x {x - half:0}..{x + half:0}, the pillars stand beyond ±{PillarInnerEdge}");
        }
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void The_whole_car_stands_between_the_lift_pillars(string car)
    {
        var l = LayoutOf(car);
        foreach (var layer in new[] { "Back", "Front" })
        {
            var m = Raster($"Sprites/Cars/{car}/{layer}", l.Width, l.Height, PictureAlpha);
            // Keeps the columns with at least one drawn pixel, so transparent margins of the
            // picture do not count towards the car's width.
            var columns = Enumerable.Range(0, l.Width).Where(x => Enumerable.Range(0, l.Height).Any(y => m[x, y])).ToList();
            // The 1 added on the right turns the last column's index into its outer edge: columns
            // 10 to 589 of a 600-wide picture at canvas 0 span -290 to 290.
            var (left, right) = (l.CanvasX + columns.Min() - l.Width / 2f, l.CanvasX + columns.Max() + 1 - l.Width / 2f);
            Assert.True(left >= -PillarInnerEdge && right <= PillarInnerEdge,
                $"{car} {layer}: drawn from canvas x {left:0} to {right:0}, the pillars stand beyond ±{PillarInnerEdge}");
        }
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Every_touch_zone_is_large_enough_and_holds_its_whole_picture(string car)
    {
        foreach (var t in LayoutOf(car).Targets)
        {
            Assert.True(t.Zone >= MinZone, $"{car} {t.Name}: touch zone {t.Zone} units, less than {MinZone}");
            // DrawnPixels centres the picture on the target's point, as the zone is, so comparing
            // the sides is enough to show that one contains the other.
            Assert.True(t.Picture <= t.Zone, $"{car} {t.Name}: picture {t.Picture} larger than its touch zone {t.Zone}");
        }
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Each_damage_pictures_middle_lies_in_its_own_zone_and_in_no_zone_of_another_target_of_its_tool(string car)
    {
        var l = LayoutOf(car);
        var problems = new List<string>();
        foreach (var t in l.Targets)
        {
            var (mx, my) = Middle(t);
            // Only targets of the same tool are compared; zones of different tools may overlap
            // without failing.
            foreach (var z in l.Targets.Where(z => z.Tool == t.Tool))
            {
                // The comparison is strict, so a middle exactly on the zone's edge counts as
                // outside. A zone of 96 at x 200 covers everything between 152 and 248.
                var inside = Math.Abs(mx - z.X) < z.Zone / 2f && Math.Abs(my - z.Y) < z.Zone / 2f;
                if (z == t && !inside) problems.Add($"{t.Name}'s middle ({mx:0}, {my:0}) lies outside its own zone");
                if (z != t && inside) problems.Add($"{z.Name}'s zone of {z.Zone} covers the middle ({mx:0}, {my:0}) of {t.Name}");
            }
        }
        Assert.True(problems.Count == 0, $"{car}: " + string.Join("; ", problems));
    }

    /// <summary>The centre of what a damage picture draws, in the car's picture units.</summary>
    private static (float X, float Y) Middle(Target t)
    {
        // Min and Max throw on an empty list, so a picture that draws nothing fails here. The
        // added 1 below gives the true middle: columns 10 to 19 are centred on 15.
        var px = DrawnPixels(t).ToList();
        return ((px.Min(p => p.X) + px.Max(p => p.X) + 1) / 2f, (px.Min(p => p.Y) + px.Max(p => p.Y) + 1) / 2f);
    }

    // ------------------------------------------------------------------ the layout as the templates give it

    private sealed record Target(string Name, string Tool, float X, float Y, float Zone, int Picture, string Sprite, int TyreIndex);

    /// <summary>
    /// Width and Height are the car's picture size and CanvasX is where its middle stands on the
    /// canvas. Targets keep the template's order, which the placement test relies on, and a
    /// target's TyreIndex is a position in Wheels.
    /// </summary>
    private sealed record Layout(int Width, int Height, float CanvasX, List<Target> Targets, List<(float Cx, float Cy, float R)> Wheels);

    /// <summary>
    /// Yields positions in the car's picture, which can be negative or past its size, so callers
    /// check bounds before indexing. A picture of 48 centred on x 100 starts at column 76 and ends
    /// at 123.
    /// </summary>
    private static IEnumerable<(int X, int Y)> DrawnPixels(Target t)
    {
        var mask = Mask(t.Sprite, t.Picture);
        var left = (int)MathF.Round(t.X - t.Picture / 2f);
        var top = (int)MathF.Round(t.Y - t.Picture / 2f);
        for (var i = 0; i < t.Picture; i++)
            for (var j = 0; j < t.Picture; j++)
                if (mask[i, j]) yield return (left + i, top + j);
    }

    /// <summary>
    /// The picture is square, so one size serves for both sides.
    /// </summary>
    private static bool[,] Mask(string sprite, int size)
    {
        lock (Masks)
        {
            if (!Masks.TryGetValue((sprite, size), out var m)) Masks[(sprite, size)] = m = Raster(sprite, size, size, PictureAlpha);
            return m;
        }
    }

    /// <summary>Opaque pixels of a sprite drawn at the given size, indexed [x, y] with y growing downwards.</summary>
    private static bool[,] Raster(string sprite, int width, int height, byte alpha)
    {
        var file = Path.Combine(Root, "Resources", sprite + ".svg");
        var (texture, _) = SvgRasterizer.Rasterize(File.ReadAllBytes(file), file, 1f, new System.Numerics.Vector2(width, height));
        // Callers index the mask up to the size they asked for, so a renderer that returned
        // another size must fail here.
        Assert.Equal((width, height), (texture.Width, texture.Height));
        var m = new bool[width, height];
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                m[x, y] = texture.GetPixel(x, height - 1 - y).A >= alpha;
        return m;
    }

    private static JsonNode CarsJson() => JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "tools", "art", "cars.json")))!;

    private static JsonNode Template(string path) => JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "Resources", path + ".json")))!;

    /// <summary>
    /// Reads the targets' structure from CarBase and takes each position from the car's patch.
    /// Sprite and zone size come from the patch if it sets them, otherwise from the base.
    /// </summary>
    private static Layout LayoutOf(string car)
    {
        lock (Layouts)
        {
            if (Layouts.TryGetValue(car, out var cached)) return cached;
            var tpl = Template($"Object/Car/{car}");
            // The children are read from CarBase below, so a car built on another base would be
            // measured against the wrong structure.
            Assert.Equal("Object/Car/CarBase", (string?)tpl["base"]);
            var size = tpl["rect"]!["size"]!.AsArray();
            var (w, h) = ((int)(float)size[0]!, (int)(float)size[1]!);
            var canvasX = (float)tpl["rect"]!["pos"]![0]!;
            var patch = tpl["patch"]!.AsObject();
            var first = Template("Object/Car/CarBase")["children"]!.AsArray().Single(c => (string?)c!["name"] == "FirstRepair")!;
            var targets = new List<Target>();
            foreach (var group in first["children"]!.AsArray())
            {
                var tool = (string)group!["name"]!;
                // Groups without children and the tyre groups hold no damage; the name of a
                // remaining group serves as its tool name.
                if (group["children"] == null || tool.StartsWith("tire_", StringComparison.Ordinal)) continue;
                foreach (var t in group["children"]!.AsArray())
                {
                    var name = (string)t!["name"]!;
                    var image = t["children"]!.AsArray().Single(c => (string?)c!["name"] == "Image")!;
                    var sprite = (string)image["components"]!.AsArray().Single(c => (string?)c!["type"] == "Image")!["Sprite"]!;
                    var handle = t["components"]!.AsArray().Single(c => (string?)c!["type"] == "CarHandle")!;
                    // Each target of the base needs an entry in the car's patch; without one there
                    // is no position to test, so the car fails by name.
                    var change = patch[$"FirstRepair/{tool}/{name}"] ?? throw new Xunit.Sdk.XunitException($"{car}: no placement for {tool}/{name}");
                    var pos = change["rect"]!["pos"]!.AsArray();
                    // The override is optional at each level, and a missing step makes the whole
                    // chain null, which selects the base sprite below.
                    var own = change["children"]?.AsArray().SingleOrDefault(c => (string?)c!["name"] == "Image")?["components"]?.AsArray()
                        .SingleOrDefault(c => (string?)c!["type"] == "Image")?["Sprite"];
                    // Just the width is used further down, so the tests treat a zone as square.
                    var zone = change["rect"]!["size"] ?? t["rect"]!["size"]!;
                    // Template positions start at the car's centre with y up; this converts them
                    // to the picture's top-left origin with y down. In a 600 by 300 picture,
                    // position (50, 20) becomes (350, 130).
                    targets.Add(new Target($"{tool}/{name}", tool, (float)pos[0]! + w / 2f, h / 2f - (float)pos[1]!,
                        (float)zone[0]!, (int)(float)image["rect"]!["size"]![0]!, own != null ? (string)own! : sprite,
                        (int?)handle["indexTire"] ?? -1));
                }
            }
            // The order of cars.json is kept, because valves refer to wheels by index.
            var wheels = CarsJson()[car]!["wheels"]!.AsArray().Select(wh => ((float)wh!["cx"]!, (float)wh["cy"]!, (float)wh["r"]!)).ToList();
            return Layouts[car] = new Layout(w, h, canvasX, targets, wheels);
        }
    }

    /// <summary>
    /// Looks for cars.json itself, so the folder found is one whose placement data the tests can
    /// read.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "art", "cars.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("No tools/art/cars.json above " + AppContext.BaseDirectory);
    }
}
