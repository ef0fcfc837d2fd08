using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>One repair target's quest: done or not, and the arrow that points at it.</summary>
public class QestObject
{
    private const string ArrowPath = "UI/Arrow";
    private Transform? _objArrow;
    private Template? _template;

    public QestObject(IQuestManager manager, Transform obj, Enumerators.StateRepair repair, string nameTool, bool isActiv)
    {
        Complict = isActiv;
        if (nameTool != "WIRE")
        {
            _objArrow = TemplateLoading.Place(Template, obj, ArrowPath);
            // The arrow's foot stands on the top edge of the damage picture, straight above its middle.
            if (DamagePicture(obj) is { } picture)
            {
                var c = picture.GetWorldCorners();
                _objArrow.Position = (c[1] + c[2]) / 2;
            }
        }
        Hide();
    }

    /// <summary>What the child sees of a target's damage: its "Image" when that is a picture (dent, dirt, grease point,
    /// bolt), otherwise its first child with a picture (the oil stain, the rust).</summary>
    private static RectTransform? DamagePicture(Transform target)
    {
        if (target.Find("Image") is { } image && image.SceneObject.GetComponent<Image>() != null) return image.SceneObject.Rect;
        for (var i = 0; i < target.ChildCount; i++)
            if (target.GetChild(i).SceneObject.GetComponent<Image>() != null) return target.GetChild(i).SceneObject.Rect;
        return null;
    }

    public bool Complict { get; set; }
    public Transform? Arrow => _objArrow;

    public Template? Template => _template ??= GetResources(ArrowPath);

    public Template? GetResources(string path) => TemplateLoading.GetResources(path);

    public void Complicting()
    {
        if (!Complict) AppManager.SoundManager.PlaySound(Enumerators.SoundCode.FIXED_CRASH_1, false, 0.8f);
        Complict = true;
        Hide();
    }

    public void Show()
    {
        if (_objArrow != null && !Complict) _objArrow.SceneObject.SetActive(true);
    }

    public void Hide() => _objArrow?.SceneObject.SetActive(false);
}
