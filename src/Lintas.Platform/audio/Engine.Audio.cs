namespace Lintas.Platform;

public sealed partial class Engine
{
    IAudioBackend? _audio;
    float _masterVolume = 1f, _musicVolume = 1f, _effectsVolume = 1f;

    /// <summary>
    /// The sound device. A silent backend on the engine's real-time clock until a host installs a
    /// device; set it before sounds start, since voices of the previous backend are forgotten.
    /// </summary>
    public IAudioBackend Audio
    {
        get => _audio ??= new SilentAudioBackend(() => Time.UnscaledTimeExact);
        set
        {
            _audio = value ?? throw new ArgumentNullException(nameof(value));
            _audio.SetVolumes(_masterVolume, _musicVolume, _effectsVolume);
        }
    }

    /// <summary>The listener spatial sources are heard from (normally the main camera); none means no distance fall-off.</summary>
    public Transform? AudioListener { get; set; }

    /// <summary>Master volume 0..1, set by the settings screen.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Volume01(value); Audio.SetVolumes(_masterVolume, _musicVolume, _effectsVolume); }
    }

    /// <summary>Volume 0..1 of sources on the music bus (the radio).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Volume01(value); Audio.SetVolumes(_masterVolume, _musicVolume, _effectsVolume); }
    }

    /// <summary>Volume 0..1 of sources on the effects bus (everything but music).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set { _effectsVolume = Volume01(value); Audio.SetVolumes(_masterVolume, _musicVolume, _effectsVolume); }
    }

    internal static float Volume01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
