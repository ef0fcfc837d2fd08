using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The workshop while the picked car rolls in; its animation runs at half speed until the car arrives.</summary>
public class StartPage : UiElementBase
{
    private ParticleSystem? _smoke;
    private Animator? _animator;

    public StartPage(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Page/StartPage";

    public Animator? Animator => _animator;

    public override void Init()
    {
        CreateInstance();
        _smoke = UiFind.Component<ParticleSystem>(_page, "Smoke");
        AppManager.GameManager.Get().Smoke = _smoke;
        _animator = _page.SceneObject.GetComponent<Animator>();
        AppManager.GameManager.Get().StartPage = this;
        Hide();
    }

    public override void Show()
    {
        if (_animator != null) _animator.Speed = 0.5f;
        _page?.SceneObject.SetActive(true);
    }

    /// <summary>Freezes the page's animation where it is; the car has arrived.</summary>
    public void AnimationStop()
    {
        if (_animator != null) _animator.Speed = 0;
    }
}
