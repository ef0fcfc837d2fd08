using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The shape every page and popup shares: it keeps its canvas, loads its template by path on first use, makes one
/// instance of it under the canvas, and shows or hides that instance.
/// </summary>
public abstract class UiElementBase : IUiElement
{
    protected readonly Transform _canvasTransform;
    protected Transform? _page;
    private Template? _template;

    protected UiElementBase(SceneObject canvas) { _canvasTransform = canvas.Transform; }

    /// <summary>The resource path of the element's template.</summary>
    protected abstract string TemplatePath { get; }

    public Template? Template => _template ??= GetResources(TemplatePath);
    public Transform? PageTransform => _page;

    public Template? GetResources(string path) => TemplateLoading.GetResources(path);

    /// <summary>Makes the instance under the canvas, keeping the template's local layout.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_page))]
    protected Transform CreateInstance() => _page = TemplateLoading.Place(Template, _canvasTransform, TemplatePath);

    public abstract void Init();
    public virtual void Update() { }
    public virtual void Reset() { }
    public virtual void Show() => _page?.SceneObject.SetActive(true);
    public virtual void Hide() => _page?.SceneObject.SetActive(false);

    /// <summary>Ignores presses on the element for this many real seconds (see <see cref="InputGuard"/>).</summary>
    public void GuardInput(float seconds)
    {
        if (_page != null) InputGuard.Cover(_page, seconds);
    }
}
