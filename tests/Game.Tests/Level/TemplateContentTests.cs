/*
 * Guards the names, components and sizes that game code relies on when it searches a template, so
 * a renamed object fails here with its path instead of in the middle of a level. One theory builds
 * each JSON template found on disk; the others instantiate particular cars, pages and popups and
 * probe them with Has and HasObject. Templates come from one static store, while each test builds
 * its instances in its own Scene.
 */
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Level;

/// <summary>Every template loads, and holds each object and component the game looks up in it.</summary>
public class TemplateContentTests
{
    private static readonly ResourceStore Store = GameComponents.CreateStore(Garage.ResourcesRoot);

    public static TheoryData<string> AllTemplates()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the case order the same on each file system. The slice drops the
        // five characters of ".json" and the separators become slashes, so UI\Arrow.json turns
        // into UI/Arrow, the form LoadTemplate is given elsewhere.
        foreach (var file in Directory.GetFiles(Garage.ResourcesRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Garage.ResourcesRoot, file)[..^5].Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Every_template_loads_and_builds_without_errors(string path)
    {
        var scene = new Scene(Store);
        var template = Store.LoadTemplate(path);
        Assert.NotNull(template);
        // The scene template is only checked for loading; it is not instantiated like the others.
        if (path == "Scenes/Game") return;
        var root = scene.Instantiate(template!);
        // Building may log a problem instead of throwing, so both the log and the scene's error
        // list are examined.
        Assert.DoesNotContain(scene.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(scene.Errors);
        Assert.Equal(template!.RootName, root.Name);
    }

    /// <summary>
    /// Checks the object before the component, so the message tells a wrong path from a missing
    /// component.
    /// </summary>
    private static void Has<T>(SceneObject root, string path) where T : class
    {
        var o = root.Find(path);
        Assert.True(o != null, $"{root.Name} has no \"{path}\"");
        Assert.True(o!.GetComponent<T>() != null, $"{root.Name}/{path} has no {typeof(T).Name}");
    }

    /// <summary>
    /// For objects the game needs by path alone, with no particular component.
    /// </summary>
    private static void HasObject(SceneObject root, string path) => Assert.True(root.Find(path) != null, $"{root.Name} has no \"{path}\"");

    public static TheoryData<Enumerators.Level> Cars => new(Enumerators.All<Enumerators.Level>());

    [Theory]
    [MemberData(nameof(Cars))]
    public void Each_car_template_holds_what_the_level_looks_up(Enumerators.Level level)
    {
        var scene = new Scene(Store);
        var car = scene.Instantiate(Store.LoadTemplate("Object/Car/" + level)!);
        Assert.NotNull(car.GetComponent<Animator>());
        foreach (var tool in new[] { "MOLOTOK", "RAG", "GPL", "PUMP", "GAS" })
        {
            var group = car.Find("FirstRepair/" + tool)!;
            // Needed because Assert.All passes on an empty collection, so a group without targets
            // would otherwise go unnoticed.
            Assert.NotEmpty(group.Transform.Children);
            Assert.All(group.Transform.Children, c => Assert.NotNull(c.SceneObject.GetComponent<CarHandle>()));
            Assert.All(group.Transform.Children, c => Assert.NotNull(c.SceneObject.Find("Image")?.GetComponent<Image>()));
        }
        foreach (var tyre in new[] { "tire_front_1", "tire_front_2", "tire_back_1", "tire_back_2" })
        {
            Has<Image>(car, "FirstRepair/" + tyre);
            Has<Image>(car, $"ThirdRepair/Tire/{tyre}/tire_defect");
        }
        // A play may pick any of the three underside layouts, so each must be complete on its own.
        for (var n = 1; n <= 3; n++)
        {
            // WIRE hangs directly under the layout, while the other three tools sit inside
            // Bottom_Machine.
            foreach (var tool in new[] { "Bottom_Machine/WRENCH", "Bottom_Machine/SPRAY_WITH_OIL", "Bottom_Machine/METAL_BRUSH", "WIRE" })
            {
                var group = car.Find($"SecondRepair_{n}/{tool}")!;
                Assert.NotEmpty(group.Transform.Children);
                Assert.All(group.Transform.Children, c => Assert.NotNull(c.SceneObject.GetComponent<CarDnoHandle>()));
            }
            HasObject(car, $"SecondRepair_{n}/Window_Scan/Mask_Window/Image_Scan_mask");
        }
        Has<Image>(car, "ThirdRepair/Back");
        Has<Image>(car, "ThirdRepair/Front");
        Has<Image>(car, "ThirdRepair/Tire/tire_front_1/disk");
        HasObject(car, "ThirdRepair/Tire/tire_front_1/disk/disk_Start");
        HasObject(car, "ThirdRepair/Tire/tire_front_2/disk/disk_Start");
        for (var k = 1; k <= 6; k++)
        {
            var sticker = car.Find($"ThirdRepair/Mask/Mask_Sticker/Stiker_{k}")!.GetComponent<Image>()!.Sprite!.Texture;
            var body = car.Find("ThirdRepair/Back")!.GetComponent<Image>()!.Sprite!.Texture;
            // Each sticker picture must match the body's size exactly, so that one pixel position
            // means the same place in both.
            Assert.Equal((body.Width, body.Height), (sticker.Width, sticker.Height));
        }

        var moving = scene.Instantiate(Store.LoadTemplate("Object/Car_Animation/" + level)!);
        var controller = moving.GetComponent<AnimationControllCar>()!;
        // The controller needs three animations with three objects each; a shorter array would
        // break this shape.
        Assert.Equal(3, controller.Animations.Length);
        Assert.All(controller.Animations, a => Assert.Equal(3, a.Objects.Length));
        Has<SpriteRenderer>(moving, "Background");
        Has<SpriteRenderer>(moving, "trie_Front_1/vehicle_disk_0");
        Has<SpriteRenderer>(moving, "trie_Front_2/vehicle_disk_0");
        var bodyTexture = car.Find("ThirdRepair/Back")!.GetComponent<Image>()!.Sprite!.Texture;
        var drivingTexture = moving.Find("Background")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        // The driving car needs a texture of its own, equal in size and readable, because the
        // painted body is carried over to it and compared pixel by pixel. A shared texture would
        // make that copy meaningless.
        Assert.NotSame(bodyTexture, drivingTexture);
        Assert.Equal((bodyTexture.Width, bodyTexture.Height), (drivingTexture.Width, drivingTexture.Height));
        Assert.True(drivingTexture.Readable);
    }

    /// <summary>
    /// Some buttons sit inside a parent of the same name, so the path repeats it:
    /// Button_Back/Button_Back is the inner, clickable object.
    /// </summary>
    [Theory]
    [InlineData("UI/Page/MainMenu", new[] { "Button_Play", "Button_Rat/Button_Rat", "Button_Exit/Button_Exit" })]
    [InlineData("UI/Page/ChooseCarPage", new[] { "Button_MainMenu", "Button_Next_Car/Button_Next_Car", "Button_Last_Car/Button_Last_Car", "Button_Next_Car_Alt", "Button_Last_Car_Alt" })]
    [InlineData("UI/Page/GamePage", new[] { "Button_Back/Button_Back", "Button_Next/Button_Next" })]
    [InlineData("UI/Popup/FinishPopup", new[] { "Button_Back/Button_Back" })]
    public void Each_page_holds_its_buttons(string path, string[] buttons)
    {
        var scene = new Scene(Store);
        var page = scene.Instantiate(Store.LoadTemplate(path)!);
        foreach (var b in buttons) Has<Button>(page, b);
    }

    [Fact]
    public void The_pages_hold_the_other_objects_the_game_looks_up()
    {
        var scene = new Scene(Store);
        var start = scene.Instantiate(Store.LoadTemplate("UI/Page/StartPage")!);
        Assert.NotNull(start.GetComponent<Animator>());
        Has<ParticleSystem>(start, "Smoke");

        var garage = scene.Instantiate(Store.LoadTemplate("UI/Page/ChooseCarPage")!);
        Has<ScrollRect>(garage, "Scroll");
        for (var i = 0; i < 7; i++)
        {
            Has<PointButton>(garage, $"Scroll/List/Item_{i}");
            Has<Animator>(garage, $"Scroll/List/Item_{i}");
        }

        var game = scene.Instantiate(Store.LoadTemplate("UI/Page/GamePage")!);
        Assert.NotNull(game.GetComponent<Animator>());
        // Twelve equals the 5 + 4 + 3 tool buttons of the three stages looked up below.
        Assert.Equal(12, game.GetComponent<ControllTools>()!.ToolObjects.Length);
        Has<Image>(game, "Background_1");
        Has<Image>(game, "Background_2");
        // The first stage's buttons carry ClickPoint and the second's ClickTool, and the name ends
        // in the stage number, as in Tool_Button_4_2. Each also needs an OK object for its finish
        // tick.
        for (var i = 1; i <= 5; i++) { Has<ClickPoint>(game, $"Scen_1/Background_button_tool_{i}/Tool_Button_{i}_1"); HasObject(game, $"Scen_1/Background_button_tool_{i}/OK"); }
        for (var i = 1; i <= 4; i++) { Has<ClickTool>(game, $"Scen_2/Background_button_tool_{i}/Tool_Button_{i}_2"); HasObject(game, $"Scen_2/Background_button_tool_{i}/OK"); }
        var third = Enumerable.Range(1, 3).Select(i => game.Find($"Scen_3/Background_button_tool_{i}/Tool_Button_{i}_3")!.GetComponent<PointButton>()!).ToList();
        Assert.All(third, p => Assert.True(p.isActiv));
        // The order matters: button 1 is painting, 2 stickers and 3 substitution.
        Assert.Equal(new[] { Enumerators.ToolsThird.PAINTING, Enumerators.ToolsThird.PAINT_STICKERS, Enumerators.ToolsThird.SUBSTITUTION }, third.Select(p => p.ToolsThird));

        var finish = scene.Instantiate(Store.LoadTemplate("UI/Popup/FinishPopup")!);
        Has<Image>(finish, "Frontground");
        // Unlike the design tools, this button has to start inactive.
        Assert.False(finish.Find("TuchButton")!.GetComponent<PointButton>()!.isActiv);

        var arrow = scene.Instantiate(Store.LoadTemplate("UI/Arrow")!);
        // The arrow is placed over a repair target, so an image of its own that took hits could
        // block the touch meant for the target.
        Assert.All(arrow.GetComponentsInChildren<Image>(), i => Assert.False(i.RaycastTarget));
    }
}
