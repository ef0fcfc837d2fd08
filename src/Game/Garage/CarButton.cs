using TinyGarage.Engine;

namespace VantorProject;

/// <summary>One car of the garage carousel.</summary>
public class CarButton
{
    private readonly Enumerators.Level _level;
    private readonly Animator? _animator;
    private bool _isActiv;

    public PointButton ButtonHandle;

    public CarButton(PointButton button, Enumerators.Level level)
    {
        _level = level;
        _animator = button.SceneObject.GetComponent<Animator>();
        button.OnCkick += PlayingLevel;
        button.ActOnTap = true;
        ButtonHandle = button;
        IsActiv = false;
    }

    public Enumerators.Level Level => _level;

    /// <summary>True while taps must be ignored.</summary>
    public bool IsActiv { get => _isActiv; set => _isActiv = value; }

    /// <summary>Raised when the car's level could not be built; the child is back in the garage.</summary>
    public event Action<CarButton>? BuildFailed;

    public void OnAnimationRun() => _animator?.SetBool("run", true);
    public void OnAnimationBack() => _animator?.SetBool("back", true);

    public void OnStopAnimation()
    {
        _animator?.SetBool("back", false);
        _animator?.SetBool("run", false);
    }

    public void PlayingLevel()
    {
        if (IsActiv) return;
        IsActiv = true;
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.SELECT_CAR, false, 0.8f);
        AppManager.TimerManager.AddTimer(PlayLevel, Array.Empty<object>(), 0.5f);
        World.Time.TimeScale = 1;
    }

    /// <summary>Starts the level; one that fails to build is taken down again and the child is back in the garage.</summary>
    public void PlayLevel(object[] p)
    {
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.START);
        try
        {
            AppManager.GameManager.Get().PlayGame(_level);
        }
        catch (Exception e)
        {
            World.Scene.Log.Error($"The level of {Enumerators.Name(_level)} could not be built; back to the garage: {e.Message}");
            try { AppManager.GameManager.Get().DistroyGame(); }
            catch (Exception again) { World.Scene.Log.Error($"Taking down the level of {Enumerators.Name(_level)} failed too: {again.Message}"); }
            AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.CHOOSE_CAR);
            BuildFailed?.Invoke(this);
        }
    }
}
