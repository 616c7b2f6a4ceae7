namespace Lintas.Platform;

/// <summary>Which of the player's volume sliders a sound follows (besides the master one).</summary>
public enum AudioBus { Effects, Music }

/// <summary>How a voice starts: volume 0..1 (before the bus and master volumes), pitch as a speed factor.</summary>
public struct VoiceSettings
{
    public float Volume;
    public float Pitch;
    public bool Loop;
    public AudioBus Bus;
}

/// <summary>
/// What a sound device must do for the engine. Sources own voices (one clip each, may loop, can be
/// paused, moved, stopped); one-shots are fire-and-forget and overlap freely. Voice ids are positive;
/// 0 means "nothing is playing", and every call taking an id ignores ids it does not know, so a
/// voice that finished or a backend that was swapped never faults a caller. Main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when nothing reaches a speaker (no device, tests, headless runs).</summary>
    bool IsSilent { get; }

    /// <summary>Plays <paramref name="clip"/> once, mixed over anything else playing, including other one-shots of the same clip.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch, AudioBus bus, AudioSource? source);

    /// <summary>Stops the one-shots started for <paramref name="source"/>.</summary>
    void StopOneShots(AudioSource source);

    /// <summary>Starts a voice from the clip's beginning; 0 when the clip cannot be played.</summary>
    int StartVoice(AudioClip clip, in VoiceSettings settings, AudioSource? source);

    void PauseVoice(int voice);
    void ResumeVoice(int voice);
    void StopVoice(int voice);
    void SetVoiceVolume(int voice, float volume);
    void SetVoicePitch(int voice, float pitch);
    void SetVoiceLoop(int voice, bool loop);

    /// <summary>False once the voice is paused, stopped or has played to its end.</summary>
    bool IsVoicePlaying(int voice);

    /// <summary>Position in the clip, seconds.</summary>
    float GetVoiceTime(int voice);
    void SetVoiceTime(int voice, float seconds);

    /// <summary>The player's master, music and effects volumes, each 0..1; applies to playing sounds too.</summary>
    void SetVolumes(float master, float music, float effects);
}
