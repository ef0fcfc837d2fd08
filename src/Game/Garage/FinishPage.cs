/*
 * Creates its page from the template on Init and hides it at once, adding no behaviour of its own.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The page behind the finish popup.</summary>
public class FinishPage : UiElementBase
{

    public FinishPage(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Page/FinishPage";

    public override void Init()
    {
        CreateInstance();
        Hide();
    }

}
