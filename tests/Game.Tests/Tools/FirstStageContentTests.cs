/*
 * Instantiates the car, page and gauge templates and checks that the children, components,
 * animator parameters and clip events which the tools rely on are there. Build gives each check a
 * new Scene over the one shared Store and returns the root, from which the tests look things up by
 * path. No frame is run, so the checks see the state the templates start in.
 */
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>The templates hold what the first-stage tools, targets and gauges look up in them.</summary>
public class FirstStageContentTests
{
    private static readonly ResourceStore Store = GameComponents.CreateStore(Garage.ResourcesRoot);

    public static TheoryData<string> Cars => new(Enumerable.Range(1, 7).Select(i => $"Object/Car/CAR_{i}"));

    private static SceneObject Build(string path)
    {
        // A missing template throws with its path, and an error logged while instantiating fails
        // the test before any lookup.
        var scene = new Scene(Store);
        var root = scene.Instantiate(Store.LoadTemplate(path) ?? throw new InvalidOperationException($"no template {path}"));
        Assert.DoesNotContain(scene.Log.Lines, l => l.Level == LogLevel.Error);
        return root;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_first_stage_target_has_its_damage_picture_with_its_animation_and_effects(string car)
    {
        var root = Build(car);
        // Each string serves twice: as the name of the folder under FirstRepair and as the text
        // that the target's _tools value must give.
        foreach (var tool in new[] { "MOLOTOK", "RAG", "GPL", "PUMP", "GAS" })
            foreach (var target in root.Find("FirstRepair/" + tool)!.Transform.Children.Select(c => c.SceneObject))
            {
                var where = $"{car}/{target.Path}";
                // Alpha 0 with RaycastTarget on keeps the zone invisible yet open to the pointer;
                // the visible damage is the child named Image.
                Assert.True(target.GetComponent<Image>() is { RaycastTarget: true, Color.A: 0 }, $"{where}: a see-through touch zone");
                Assert.True(target.GetComponent<CarHandle>()?._tools.ToString() == tool, where);
                var picture = target.Find("Image");
                Assert.True(picture?.GetComponent<Image>() != null, $"{where}/Image");
                // The pump's targets are exempt from the isActiv animator, but still need the
                // picture and Particle_Reg.
                if (tool != "PUMP") Assert.True(picture!.GetComponent<Animator>()?.Parameters.ContainsKey("isActiv") == true, $"{where}/Image animator with isActiv");
                Assert.True(picture!.Find("Particle_Reg")?.GetComponent<ParticleSystem>() != null, $"{where}/Image/Particle_Reg");
                if (tool == "RAG") Assert.True(picture.Find("Particle_Reg2")?.GetComponent<ParticleSystem>() != null, $"{where}/Image/Particle_Reg2");
                if (tool == "GPL") Assert.True(picture.Find("Work") is { ActiveSelf: false } && picture.GetComponent<EventUseTool>()?.Tools == Enumerators.Tools.GPL, $"{where}: the gun at work");
            }
    }

    [Fact]
    public void The_pump_and_nozzle_buttons_carry_their_carried_look_and_the_hammer_knocks_at_each_strike()
    {
        var page = Build("UI/Page/GamePage");
        var pump = page.Find("Scen_1/Background_button_tool_4/Tool_Button_4_1")!;
        var nozzle = page.Find("Scen_1/Background_button_tool_5/Tool_Button_5_1")!;
        Assert.NotNull(pump.Find("Image")?.GetComponent<Image>());
        Assert.NotNull(nozzle.Find("Image")?.GetComponent<Image>());
        // This child is taken by index, so the order of children under the nozzle's Image matters.
        Assert.NotNull(nozzle.Find("Image")!.Transform.GetChild(0).SceneObject.GetComponent<Image>());
        var swing = page.Find("Scen_1/Background_button_tool_1/Tool_Button_1_1")!.GetComponent<Animator>()!;
        Assert.True(swing.Parameters.ContainsKey("IsRepair"));
        // The strike comes from an event inside a looping clip, so it recurs with each swing;
        // nameof makes the expected event name follow a rename of UseTool.
        Assert.Contains(swing.Clips.Values, c => c.Loop && c.Events.Any(e => e.Method == nameof(ClickPoint.UseTool)));
    }

    [Theory]
    [InlineData("UI/Popup/PSI_Popup")]
    [InlineData("UI/Popup/GAS_Popup")]
    public void A_gauge_has_a_dial_and_a_needle_that_turns_about_its_centre_and_neither_takes_hits(string path)
    {
        var popup = Build(path);
        var dial = popup.Find("Display")!;
        var needle = popup.Find("Display/Arrow")!.Transform as RectTransform;
        Assert.NotNull(needle);
        // A rotation turns about the pivot, so 0.5 on both axes keeps the needle centred.
        Assert.Equal(new System.Numerics.Vector2(0.5f), needle!.Pivot);
        Assert.All(popup.GetComponentsInChildren<Image>(true), i => Assert.False(i.RaycastTarget, $"{path}: {i.SceneObject.Path} takes hits"));
        Assert.NotNull(dial.GetComponent<Image>()?.Sprite);
    }
}
