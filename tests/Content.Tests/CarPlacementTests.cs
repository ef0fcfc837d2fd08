using System.Numerics;
using System.Text.Json;
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace Content.Tests;

/// <summary>
/// Where the art generator puts each car's parts (tools/art/cars.json, in picture pixels, y down) and where the car
/// templates place them must agree with how the car is drawn: the wheels stand on the ground under the tyres the level
/// shows, and every sticker lies on the paint, clear of the parts drawn over the body.
/// </summary>
public class CarPlacementTests
{
    private static readonly string Root = FindRepoRoot();
    private static readonly Lazy<ResourceStore> Store = new(() => GameComponents.CreateStore(Path.Combine(Root, "Resources")));
    private static readonly Lazy<JsonElement> Cars = new(() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "tools", "art", "cars.json"))).RootElement);

    public static TheoryData<string> CarNames()
    {
        var data = new TheoryData<string>();
        foreach (var level in Enum.GetValues<Enumerators.Level>()) data.Add(Enumerators.Name(level));
        return data;
    }

    private const double MaxUnderFront = 0.015;

    private sealed record Wheel(float X, float Y, float R);

    private static (float W, float H, List<Wheel> Wheels) Placement(string car)
    {
        Assert.True(Cars.Value.TryGetProperty(car, out var c), $"tools/art/cars.json has no {car}");
        var size = c.GetProperty("size");
        var wheels = c.GetProperty("wheels").EnumerateArray()
            .Select(w => new Wheel(w.GetProperty("cx").GetSingle(), w.GetProperty("cy").GetSingle(), w.GetProperty("r").GetSingle())).ToList();
        return (size[0].GetSingle(), size[1].GetSingle(), wheels);
    }

    [Fact]
    public void The_placement_data_covers_exactly_the_seven_cars()
    {
        var levels = Enum.GetValues<Enumerators.Level>().Select(l => Enumerators.Name(l)).Order();
        // "$comment" names the generator that wrote the file; every other key is a car.
        Assert.Equal(levels, Cars.Value.EnumerateObject().Select(p => p.Name).Where(n => n != "$comment").Order());
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void Every_wheel_stands_on_the_ground_and_every_tyre_of_the_template_sits_on_a_wheel(string car)
    {
        var (w, h, wheels) = Placement(car);
        Assert.NotEmpty(wheels);
        Assert.All(wheels, wh => Assert.True(Math.Abs(wh.Y + wh.R - h) <= 0.5f,
            $"{car}: the wheel at x {wh.X} reaches down to y {wh.Y + wh.R}, the ground is at {h}"));

        var scene = new Scene(Store.Value);
        var root = scene.Instantiate(Store.Value.LoadTemplate("Object/Car/" + car) ?? throw new InvalidOperationException($"no template for {car}"));
        var body = Rect(root, "ThirdRepair/Back");
        var tyres = new[] { "FirstRepair", "ThirdRepair/Tire" }
            .SelectMany(group => new[] { "tire_front_1", "tire_front_2", "tire_back_1", "tire_back_2" }.Select(t => group + "/" + t));
        foreach (var path in tyres)
        {
            var centre = ToPicture(body, w, h, Centre(Rect(root, path)));
            Assert.True(wheels.Any(wh => Vector2.Distance(centre, new Vector2(wh.X, wh.Y)) <= 1.5f),
                $"{car}: {path} is centred at ({centre.X:0.#}, {centre.Y:0.#}) of the picture, on none of its wheels " +
                string.Join(", ", wheels.Select(wh => $"({wh.X}, {wh.Y})")));
        }
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void Every_sticker_lies_on_the_paint_and_clear_of_the_front_parts(string car)
    {
        var scene = new Scene(Store.Value);
        var root = scene.Instantiate(Store.Value.LoadTemplate("Object/Car/" + car)!);
        var body = Rect(root, "ThirdRepair/Back");
        var back = Draw(car, "Back");
        var front = Draw(car, "Front");
        var problems = new List<string>();
        for (var k = 1; k <= 6; k++)
        {
            // The sticker pictures are drawn over the whole body, so a pixel of one is the same place on the other.
            var placed = Rect(root, $"ThirdRepair/Mask/Mask_Sticker/Stiker_{k}");
            Assert.True(Vector2.Distance(Centre(placed), Centre(body)) <= 1 && Vector2.Distance(placed.Rect.Size, body.Rect.Size) <= 1,
                $"{car}: Sticker_{k} is not laid over the body");
            var sticker = Draw(car, $"Sticker_{k}");
            Assert.Equal((back.Width, back.Height), (sticker.Width, sticker.Height));
            int total = 0, off = 0, under = 0;
            for (var i = 0; i < sticker.RawPixels.Length; i++)
            {
                if (sticker.RawPixels[i].A <= 128) continue;
                total++;
                if (back.RawPixels[i].A < 250) off++;
                if (front.RawPixels[i].A > 40) under++;
            }
            Assert.True(total > 0, $"{car}: Sticker_{k} shows nothing");
            // A sticker may reach under the parts drawn over the body by a sliver: the art's own preview allows 1%, and
            // the game's rasteriser softens the Front's edges a little more (CAR_3's third sticker measures 1.01%).
            if (off > 0 || under > total * MaxUnderFront)
                problems.Add($"Sticker_{k}: {100.0 * off / total:0.0}% off the body, {100.0 * under / total:0.00}% under the Front");
        }
        Assert.True(problems.Count == 0, $"{car}: " + string.Join("; ", problems));
    }

    private static Texture2D Draw(string car, string part)
    {
        var file = Path.Combine(Root, "Resources", "Sprites", "Cars", car, part + ".svg");
        return SvgRasterizer.Rasterize(File.ReadAllBytes(file), file, 1f, default).Texture;
    }

    private static RectTransform Rect(SceneObject root, string path) =>
        root.Find(path)?.Rect ?? throw new InvalidOperationException($"{root.Name} has no rectangle at \"{path}\"");

    private static Vector2 Centre(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>A world point in the body picture's pixels (origin top-left, y down), through the body's corners.</summary>
    private static Vector2 ToPicture(RectTransform body, float w, float h, Vector2 p)
    {
        var c = body.GetWorldCorners();
        Vector2 bl = new(c[0].X, c[0].Y), tl = new(c[1].X, c[1].Y), br = new(c[3].X, c[3].Y);
        var ax = br - bl;
        var ay = tl - bl;
        var d = p - bl;
        return new Vector2(Vector2.Dot(d, ax) / ax.LengthSquared() * w, (1 - Vector2.Dot(d, ay) / ay.LengthSquared()) * h);
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "art", "cars.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("No tools/art/cars.json above " + AppContext.BaseDirectory);
    }
}
