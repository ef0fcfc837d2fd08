/*
 * Plays and stops sounds by code; in SoundManager, StopSound reaches one-shots and StopLoopSound
 * looping effects, neither the music.
 */
namespace VantorProject;

public interface ISoundManager
{
    void PlaySound(Enumerators.SoundCode soundCode, bool isLoop, float volum);
    bool IsPlaySound(Enumerators.SoundCode soundCode);
    void StopSound(Enumerators.SoundCode soundCode);
    void StopLoopSound(Enumerators.SoundCode soundCode);
}
