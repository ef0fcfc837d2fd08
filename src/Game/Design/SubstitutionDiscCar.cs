using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The wheel-disc tool: the chosen disc goes on both front wheels.</summary>
public class SubstitutionDiscCar : IObjectScenThird
{
    private readonly Image _discFront;
    private readonly Image _discBack;
    // The car's disc picture fixes how large a disc is drawn on the driving car (its pixels per unit per texture
    // pixel); a chosen disc keeps that size whatever its own picture's resolution.
    private readonly float _unitsPerWidth;

    public SubstitutionDiscCar(Transform obj, DesignCar designCar)
    {
        IsRepair = false;
        _discFront = ImageOf(obj, "Tire/tire_front_1/disk");
        _discBack = ImageOf(obj, "Tire/tire_front_2/disk");
        var start = _discFront.Sprite;
        _unitsPerWidth = start is { Rect.Width: > 0 } ? start.PixelsPerUnit / start.Rect.Width : 0f;
    }

    public bool IsRepair { get; }

    public void Update() { }
    public void FixedUpdate() { }
    public void CreatingTexture() { }

    public void SelectContent(object param)
    {
        if (param is not Sprite disc) throw new ArgumentException($"the disc tool takes a sprite, not {param?.GetType().Name ?? "nothing"}", nameof(param));
        Wear(disc);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.USE_SUBSTITUTION, false, 0.8f);
    }

    /// <summary>Puts a disc on both front wheels at the size of the disc they started with, without a sound.</summary>
    public void Wear(Sprite disc)
    {
        var sized = _unitsPerWidth > 0 && disc.Rect.Width > 0
            ? new Sprite(disc.Texture, disc.Rect, disc.Pivot, disc.Rect.Width * _unitsPerWidth, disc.Name) { NativeSize = disc.NativeSize }
            : disc;
        _discFront.Sprite = sized;
        _discBack.Sprite = sized;
    }

    internal static Image ImageOf(Transform obj, string path) =>
        obj.Find(path)?.SceneObject.GetComponent<Image>()
        ?? throw new InvalidOperationException($"the design stage {obj.SceneObject.Path} has no image at \"{path}\"");
}
