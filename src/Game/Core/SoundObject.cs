/*
 * Mutable record tying an audio source to its sound code and an end time; nothing here compares
 * the end time with a clock, so code holding the record has to do that.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The record of one playing request.</summary>
public class SoundObject
{
    private AudioSource? _source;
    private Enumerators.SoundCode _soundCode;
    private float _endTime;

    public SoundObject() { }

    public SoundObject(AudioSource source, Enumerators.SoundCode soundCode, float endTime)
    {
        _source = source; _soundCode = soundCode; _endTime = endTime;
    }

    public AudioSource? Source { get => _source; set => _source = value; }
    public Enumerators.SoundCode SoundCode { get => _soundCode; set => _soundCode = value; }
    public float EndTime { get => _endTime; set => _endTime = value; }
}
