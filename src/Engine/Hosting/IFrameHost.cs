namespace TinyGarage.Engine;

/// <summary>What a host adds to the frame that <see cref="FrameLoop"/> runs: input, sound output and the screen.</summary>
public interface IFrameHost
{
    /// <summary>Queues this frame's pointer input on the scene's event system (routed by the scene step that follows).</summary>
    void QueueInput(Scene scene);

    /// <summary>After the scene step: sends or advances the mix by the frame's counted real seconds.</summary>
    void PlayAudio(AudioSystem mixer, float frameSeconds);

    /// <summary>Whether this frame's draw list is wanted (not while the window is minimised; headless only on request).</summary>
    bool WantsDrawList { get; }

    /// <summary>Shows the frame: the list just built, or null when <see cref="WantsDrawList"/> was false.</summary>
    void Present(DrawList? list);

    /// <summary>Time left in the frame for queued work such as drawing pictures ahead of use; zero for none.</summary>
    TimeSpan IdleBudget { get; }
}
