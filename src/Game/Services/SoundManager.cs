using Corvalune.Engine.Audio;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Core;

/// <summary>
/// Plays the game's music (one track on <see cref="musicSource"/>) and effects (overlapping one-shots
/// on <see cref="audioSource"/>) by <see cref="SoundType"/>, obeying the profile's settings at every call.
/// A playback failure is logged and goes no further.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Entry n is the clip of sound type n.</summary>
    public AudioClip[] audioClips = [];

    public AudioSource audioSource = null!;

    /// <summary>Looping and volume are settings of the source itself.</summary>
    public AudioSource musicSource = null!;

    public void PlayFxSound(SoundType soundType)
    {
        if (!GameBase.FxSoundSetting) return;
        try
        {
            audioSource.PlayOneShot(audioClips[(int)soundType]);
        }
        catch (Exception ex)
        {
            Runtime.Log.Error("ERROR while PlayFxSound " + soundType + ": " + ex.Message);
        }
    }

    /// <summary>
    /// Makes <paramref name="soundType"/> the music. With music off the clip is still taken, only not
    /// played, so switching music on later plays the track of the screen the player is on.
    /// </summary>
    public void PlayBackgroundSound(SoundType soundType)
    {
        try
        {
            if (musicSource.isPlaying) musicSource.Stop();
            musicSource.clip = audioClips[(int)soundType];
            if (GameBase.BgSoundSetting) musicSource.Play();
        }
        catch (Exception ex)
        {
            Runtime.Log.Error("ERROR while PlayBackgroundSound " + soundType + ": " + ex.Message);
        }
    }

    public void StopSoundFx() => audioSource.Stop();

    public void StopBackgroundSound() => musicSource.Stop();
}
