namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Sound output: a raylib audio stream (44.1 kHz, stereo, 32-bit float) fed from the engine's mixer once per frame,
/// or, without a sound device, the mixer advanced silently so clips still end on time.
/// </summary>
internal sealed unsafe class RlAudio : IDisposable
{
    public const int SampleRate = 44100;

    // Two buffers of this many frames are queued: about 46 ms each, short enough that a tap sounds at once and long
    // enough that a slow frame or two does not leave a gap.
    private const int BufferFrames = 2048;
    private const double StalledSeconds = 0.5;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private Raylib_cs.AudioStream _stream;
    private bool _deviceOpen;
    private double _sinceRefill;

    private RlAudio() { }

    /// <summary>Opens the sound device; on any failure says so once in the log and runs silently.</summary>
    public static RlAudio Open(Log log, bool wanted)
    {
        var audio = new RlAudio();
        if (!wanted)
        {
            log.Info("Sound is off (--no-audio): the game runs silently");
            return audio;
        }
        // raylib and the sound library would add their own lines about the missing device; ours below says it once.
        AlsaQuiet.Silence();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (!RL.IsAudioDeviceReady())
        {
            log.Warning("No audio device: the game runs silently");
            return audio;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = RL.LoadAudioStream(SampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(stream))
        {
            RL.CloseAudioDevice();
            log.Warning("No audio device: the game runs silently");
            return audio;
        }
        audio._stream = stream;
        audio._deviceOpen = true;
        RL.PlayAudioStream(stream);
        return audio;
    }

    /// <summary>
    /// After the scene step: refills every buffer the device has finished with, or, without a device, moves the playing
    /// clips on by the frame's counted seconds so that they still end on time.
    /// </summary>
    public void Play(AudioSystem mixer, double frameSeconds)
    {
        // A device that vanished asks for nothing more; clips keep moving so that nothing waits for a sound forever.
        if (!_deviceOpen || _sinceRefill > StalledSeconds) mixer.AdvanceSilently(frameSeconds);
        if (!_deviceOpen) return;
        _sinceRefill += frameSeconds;
        // At most both buffers: a device that stopped answering cannot hold the frame.
        for (var n = 0; n < 2 && RL.IsAudioStreamProcessed(_stream); n++)
        {
            mixer.Render(_buffer, SampleRate);
            fixed (float* p = _buffer) RL.UpdateAudioStream(_stream, p, BufferFrames);
            _sinceRefill = 0;
        }
    }

    public void Dispose()
    {
        if (!_deviceOpen) return;
        _deviceOpen = false;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}
