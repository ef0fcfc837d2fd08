using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// Sets a car level up from its two templates: finds the templates by level, makes the repair scene and the driving
/// car, and looks up the parts, repair targets and touch zones a <see cref="GameCar"/> works with. A part the template
/// lacks is an error naming the car and the path.
/// </summary>
public sealed class GameCarBuilder
{
    private static readonly string[] TireOverlays = { "Tire/tire_front_1/tire_defect", "Tire/tire_front_2/tire_defect", "Tire/tire_back_1/tire_defect", "Tire/tire_back_2/tire_defect" };

    private readonly Transform _objectLevel;
    private readonly Enumerators.Level _level;

    public GameCarBuilder(Transform objectLevel, Enumerators.Level level)
    {
        _objectLevel = objectLevel;
        _level = level;
    }

    // ----- template lookups -----

    public static string TemplatePath(Enumerators.Level level) => "Object/Car/" + Enumerators.Name(level);
    public static string AnimationTemplatePath(Enumerators.Level level) => "Object/Car_Animation/" + Enumerators.Name(level);

    public static Template? GetResources(string path) => TemplateLoading.GetResources(path);

    /// <summary>The repair scene of the level under the game canvas.</summary>
    public static Transform PlaceRepairScene(Template? template, Transform parent, Enumerators.Level level) =>
        TemplateLoading.Place(template, parent, TemplatePath(level));

    /// <summary>The driving car of the level, in the world.</summary>
    public static SceneObject MakeAnimationCar(Template? animationTemplate, Enumerators.Level level)
    {
        var template = animationTemplate ?? throw new InvalidOperationException($"the template \"{AnimationTemplatePath(level)}\" could not be loaded (see the log)");
        return World.Instantiate(template);
    }

    // ----- set-up -----

    /// <summary>Each first-stage tool's repair targets and touch zones, from its group under "FirstRepair".</summary>
    public void CollectFirst(Dictionary<Enumerators.Tools, List<CarHandle>> repairs, Dictionary<Enumerators.Tools, List<Image>> zones)
    {
        foreach (var tool in Enumerators.All<Enumerators.Tools>())
        {
            if (tool == Enumerators.Tools.NONE) continue;
            var group = Child("FirstRepair/" + Enumerators.Name(tool));
            repairs[tool] = HandlesOf<CarHandle>(group);
            zones[tool] = CollectTouchZones(group);
        }
    }

    /// <summary>Each underside tool's repair targets and touch zones in the given underside layout: the wires at its
    /// top, the other parts under "Bottom_Machine".</summary>
    public void CollectSecond(int undersideLayout, Dictionary<Enumerators.ToolsSecond, List<CarDnoHandle>> repairs, Dictionary<Enumerators.ToolsSecond, List<Image>> zones)
    {
        foreach (var tool in Enumerators.All<Enumerators.ToolsSecond>())
        {
            if (tool == Enumerators.ToolsSecond.NONE) continue;
            var path = "SecondRepair_" + undersideLayout + (tool == Enumerators.ToolsSecond.WIRE ? "/" : "/Bottom_Machine/") + Enumerators.Name(tool);
            var group = Child(path);
            repairs[tool] = HandlesOf<CarDnoHandle>(group);
            zones[tool] = CollectTouchZones(group);
        }
    }

    public Transform Child(string path) =>
        _objectLevel.Find(path) ?? throw new InvalidOperationException($"the car template of {Enumerators.Name(_level)} has no \"{path}\"");

    /// <summary>The flat-tyre overlay of a wheel in the design stage's car: front 1, front 2, back 1, back 2.</summary>
    public Image TireOverlay(Transform repairThird, int index) => ImageAt(repairThird, TireOverlays[index]);

    public Image ImageAt(Transform root, string path) =>
        root.Find(path)?.SceneObject.GetComponent<Image>() ?? throw new InvalidOperationException($"the car template of {Enumerators.Name(_level)} has no image at \"{root.Name}/{path}\"");

    private static List<T> HandlesOf<T>(Transform group) where T : class
    {
        var list = new List<T>();
        foreach (var child in group.Children)
            list.Add(child.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"{child.SceneObject.Path} has no {typeof(T).Name}"));
        return list;
    }

    /// <summary>
    /// Images of the group and its descendants whose hit-test flag is on, in hierarchy order; the flag is switched off.
    /// Objects switched off inside the group are skipped; whether the layout around the group is shown does not matter,
    /// since the template keeps the underside layouts hidden until their stage.
    /// </summary>
    public static List<Image> CollectTouchZones(Transform group)
    {
        var zones = new List<Image>();
        Collect(group, zones);
        return zones;
    }

    private static void Collect(Transform t, List<Image> zones)
    {
        if (!t.SceneObject.ActiveSelf) return;
        foreach (var image in t.SceneObject.GetComponents<Image>())
        {
            if (!image.RaycastTarget) continue;
            image.RaycastTarget = false;
            zones.Add(image);
        }
        foreach (var child in t.Children) Collect(child, zones);
    }
}
