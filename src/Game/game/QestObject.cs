/*
 * Tracks one repair target through the Complict flag and, unless the tool is "WIRE", an arrow
 * placed under the target. The constructor leaves the arrow hidden. Show reveals it only while
 * Complict is false, and Complicting sets the flag and hides it again.
 */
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
            var image = obj.Find("Image");
            if (image != null) _objArrow.Position = image.Position;
            // GPL shifts the arrow 15 along x from where it stands; WRENCH drops that position for
            // a fixed local one.
            if (nameTool == "GPL") _objArrow.Position += new Vector3(15, 0, 0);
            else if (nameTool == "WRENCH") _objArrow.LocalPosition = new Vector3(0, 30, 0);
        }
        Hide();
    }

    public bool Complict { get; set; }
    public Transform? Arrow => _objArrow;

    public Template? Template => _template ??= GetResources(ArrowPath);

    public Template? GetResources(string path) => TemplateLoading.GetResources(path);

    public void Complicting()
    {
        // Tested before the flag is set, so repeated calls play the sound once.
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
