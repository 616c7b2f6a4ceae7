namespace Lintas.Platform;

/// <summary>
/// Plays clips from its object. <see cref="Clip"/> is the source's own voice (<see cref="Play"/>,
/// pause, loop, position); <see cref="PlayOneShot"/> adds fire-and-forget sounds that mix with the
/// voice and with each other, so rapid clicks never cut one another. Disabling the source stops it;
/// enabling it plays <see cref="Clip"/> when <see cref="PlayOnAwake"/> is set. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f;
    bool _loop;
    int _voice;
    IAudioBackend? _voiceBackend;
    float _appliedGain = 1f;

    public const float MaxPitch = 4f;

    /// <summary>Changing the clip stops the voice, as the old position means nothing for the new clip.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopVoice();
            _clip = value;
        }
    }

    /// <summary>0..1, before the bus and master volumes.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Engine.Volume01(value);
            if (Backend is { } b) b.SetVoiceVolume(_voice, _volume * _appliedGain);
        }
    }

    /// <summary>Playback speed factor, 0..<see cref="MaxPitch"/>; 1 is the clip as made.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
            Backend?.SetVoicePitch(_voice, _pitch);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Backend?.SetVoiceLoop(_voice, value);
        }
    }

    public bool PlayOnAwake { get; set; }

    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Fades with distance from <see cref="Engine.AudioListener"/>: full up to <see cref="MinDistance"/>, silent past <see cref="MaxDistance"/>.</summary>
    public bool Spatial { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;

    /// <summary>True while the source's own voice plays (not paused, not at its end). One-shots do not count.</summary>
    public bool IsPlaying => Backend is { } b && b.IsVoicePlaying(_voice);

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Position of the voice in seconds; setting it moves a playing voice.</summary>
    public float Time
    {
        get => Backend is { } b ? b.GetVoiceTime(_voice) : 0f;
        set => Backend?.SetVoiceTime(_voice, float.IsNaN(value) ? 0f : Math.Max(0f, value));
    }

    // The voice belongs to the backend that started it; after a swap it is simply gone.
    IAudioBackend? Backend => _voice != 0 && _voiceBackend is not null && ReferenceEquals(_voiceBackend, Engine.Audio) ? _voiceBackend : null;

    /// <summary>Plays <see cref="Clip"/> from its start, replacing the voice (one-shots go on).</summary>
    public void Play()
    {
        StopVoice();
        if (!CanPlay("Play")) return;
        if (_clip is null)
        {
            Engine.Log.Warning($"AudioSource on '{Name}': Play without a clip.");
            return;
        }
        var audio = Engine.Audio;
        _appliedGain = SpatialGain();
        var settings = new VoiceSettings { Volume = _volume * _appliedGain, Pitch = _pitch, Loop = _loop, Bus = Bus };
        _voice = audio.StartVoice(_clip, settings, this);
        _voiceBackend = _voice != 0 ? audio : null;
        if (_voice == 0) Engine.Log.Warning($"AudioSource on '{Name}': clip '{_clip.Name}' cannot be played.");
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>, mixed over everything else.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (clip is null)
        {
            Engine.Log.Warning($"AudioSource on '{Name}': PlayOneShot without a clip.");
            return;
        }
        Engine.Audio.PlayOneShot(clip, Engine.Volume01(_volume * volumeScale * SpatialGain()), _pitch, Bus, this);
    }

    public void Pause()
    {
        if (Backend is not { } b) return;
        b.PauseVoice(_voice);
        IsPaused = true;
    }

    public void UnPause()
    {
        if (Backend is not { } b) return;
        b.ResumeVoice(_voice);
        IsPaused = false;
    }

    /// <summary>Stops the voice and this source's one-shots.</summary>
    public void Stop()
    {
        StopVoice();
        if (Awoken && !IsDestroyed) Engine.Audio.StopOneShots(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        StopVoice();
        Engine.Audio.StopOneShots(this);
    }

    protected internal override void Update()
    {
        if (!Spatial || Backend is not { } b) return;
        float gain = SpatialGain();
        if (MathF.Abs(gain - _appliedGain) < 0.001f) return;
        _appliedGain = gain;
        b.SetVoiceVolume(_voice, _volume * gain);
    }

    float SpatialGain()
    {
        if (!Spatial || Engine.AudioListener is not { IsDestroyed: false } listener) return 1f;
        float d = System.Numerics.Vector3.Distance(listener.Position, Transform.Position);
        float min = Math.Max(0.01f, MinDistance);
        if (d <= min) return 1f;
        if (d >= MaxDistance) return 0f;
        // Inverse-distance fall-off, brought to zero at the far end so distant sources really go quiet.
        float inv = min / d;
        float edge = (MaxDistance - d) / (MaxDistance - min);
        return inv * Math.Clamp(edge * 4f, 0f, 1f);
    }

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Engine.Log.Warning($"AudioSource on '{Name}': {what} on a disabled source.");
        return false;
    }

    void StopVoice()
    {
        if (Backend is { } b) b.StopVoice(_voice);
        _voice = 0;
        _voiceBackend = null;
        IsPaused = false;
    }
}
