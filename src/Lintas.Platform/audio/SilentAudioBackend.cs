namespace Lintas.Platform;

/// <summary>One sound that was started, as the silent backend remembers it.</summary>
public readonly record struct AudioPlayRecord(string ClipName, string? SourceName, bool OneShot, double Time, float Volume, float Pitch, AudioBus Bus, bool Loop);

/// <summary>
/// Plays nothing but keeps what a device would: what was started (by clip, source, one-shot or not,
/// at what time) and where each voice is, advancing with the clock it is given so that a finite
/// clip ends on time. The engine's default, and what tests look at. Main thread only.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public required AudioClip Clip;
        public AudioSource? Source;
        public float Pitch;
        public float Volume;
        public bool Loop;
        public bool Paused;
        public double PositionAtMark;
        public double Mark;
    }

    struct OneShot
    {
        public AudioSource? Source;
        public double Ends;
    }

    readonly Func<double> _clock;
    // Room for a town's horns at once, so the tables do not grow in the middle of a drive; voices made
    // with the first one, for the horns that sound together.
    const int VoiceRoom = 128;
    const int SpareVoicesAhead = 16;
    readonly Dictionary<int, Voice> _voices = new(VoiceRoom);
    // Stopped voices, handed out again: a horn or a door starts one many times a minute.
    readonly Stack<Voice> _spareVoices = new(VoiceRoom);
    readonly List<OneShot> _oneShots = new();
    readonly List<AudioPlayRecord> _played = new();
    int _nextVoice;

    /// <param name="clock">Seconds of real time; the engine passes its unscaled clock, since sound is not slowed by the time scale.</param>
    public SilentAudioBackend(Func<double> clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    public bool IsSilent => true;

    /// <summary>
    /// Records kept; the oldest quarter is dropped beyond this so a long headless run stays bounded. The
    /// room is taken whole at the first record, so recording allocates nothing after that.
    /// </summary>
    public int Capacity { get; set; } = 1024;

    /// <summary>Everything started, oldest first.</summary>
    public IReadOnlyList<AudioPlayRecord> Played => _played;

    public float MasterVolume { get; private set; } = 1f;
    public float MusicVolume { get; private set; } = 1f;
    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>Voices that are playing now (not paused, not finished).</summary>
    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var id in _voices.Keys) if (IsVoicePlaying(id)) n++;
            return n;
        }
    }

    /// <summary>One-shots still sounding, of one source or (null) of all.</summary>
    public int ActiveOneShots(AudioSource? source = null)
    {
        double now = _clock();
        int n = 0;
        foreach (var s in _oneShots)
            if (s.Ends > now && (source is null || s.Source == source)) n++;
        return n;
    }

    public void ClearRecords() => _played.Clear();

    public void PlayOneShot(AudioClip clip, float volume, float pitch, AudioBus bus, AudioSource? source)
    {
        double now = _clock();
        Record(clip, source, oneShot: true, now, volume, pitch, bus, loop: false);
        PruneOneShots(now);
        if (clip.Length > 0f && pitch > 0f) _oneShots.Add(new OneShot { Source = source, Ends = now + clip.Length / pitch });
    }

    public void StopOneShots(AudioSource source)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (_oneShots[i].Source == source) _oneShots.RemoveAt(i);
    }

    public int StartVoice(AudioClip clip, in VoiceSettings settings, AudioSource? source)
    {
        double now = _clock();
        Record(clip, source, oneShot: false, now, settings.Volume, settings.Pitch, settings.Bus, settings.Loop);
        // Like a device, an unreadable file gives no voice.
        if (clip.Length <= 0f) return 0;
        int id = ++_nextVoice;
        if (_voices.Count == 0 && _spareVoices.Count == 0 && _nextVoice == 1)
            for (int i = 0; i < SpareVoicesAhead; i++) _spareVoices.Push(new Voice { Clip = clip });
        if (!_spareVoices.TryPop(out var v) && !(ReclaimFinished() && _spareVoices.TryPop(out v))) v = new Voice { Clip = clip };
        v.Clip = clip;
        v.Source = source;
        v.Pitch = settings.Pitch;
        v.Volume = settings.Volume;
        v.Loop = settings.Loop;
        v.Paused = false;
        v.PositionAtMark = 0;
        v.Mark = now;
        _voices[id] = v;
        return id;
    }

    /// <summary>
    /// Takes back the voices whose clip has played out (a horn honked once, long ago), as a device
    /// frees a finished stream, so the voices in use are those that sound, not every source that ever did.
    /// </summary>
    bool ReclaimFinished()
    {
        bool any = false;
        foreach (var (id, v) in _voices)
        {
            if (v.Loop || v.Paused || RawPosition(v) < v.Clip.Length) continue;
            _voices.Remove(id);
            v.Source = null;
            _spareVoices.Push(v);
            any = true;
        }
        return any;
    }

    public void PauseVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        Fold(v);
        v.Paused = true;
    }

    public void ResumeVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Mark = _clock();
        v.Paused = false;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Source = null;
        _spareVoices.Push(v);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Fold(v);
        v.Pitch = pitch;
    }

    public void SetVoiceLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Fold(v);
        v.Loop = loop;
    }

    public bool IsVoicePlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || RawPosition(v) < v.Clip.Length);

    /// <summary>The volume last set on <paramref name="source"/>'s voice (for checks of fades and distance); null when it has none.</summary>
    public float? VoiceVolumeOf(AudioSource source)
    {
        foreach (var v in _voices.Values)
            if (v.Source == source) return v.Volume;
        return null;
    }

    public float GetVoiceTime(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return 0f;
        double len = v.Clip.Length;
        double pos = RawPosition(v);
        return (float)(v.Loop ? pos % len : Math.Min(pos, len));
    }

    public void SetVoiceTime(int voice, float seconds)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.PositionAtMark = Math.Clamp(seconds, 0f, v.Clip.Length);
        v.Mark = _clock();
    }

    public void SetVolumes(float master, float music, float effects)
    {
        MasterVolume = master;
        MusicVolume = music;
        EffectsVolume = effects;
    }

    double RawPosition(Voice v) => v.PositionAtMark + (v.Paused ? 0 : (_clock() - v.Mark) * v.Pitch);

    // Folds the time played so far into the position, so a change of pitch or loop applies from now on.
    void Fold(Voice v)
    {
        double pos = RawPosition(v);
        double len = v.Clip.Length;
        v.PositionAtMark = v.Loop ? pos % len : Math.Min(pos, len);
        v.Mark = _clock();
    }

    void PruneOneShots(double now)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (_oneShots[i].Ends <= now) _oneShots.RemoveAt(i);
    }

    void Record(AudioClip clip, AudioSource? source, bool oneShot, double now, float volume, float pitch, AudioBus bus, bool loop)
    {
        int capacity = Math.Max(1, Capacity);
        if (_played.Capacity < capacity) _played.Capacity = capacity;
        if (_played.Count >= capacity) _played.RemoveRange(0, _played.Count - capacity + Math.Max(1, capacity / 4));
        string? sourceName = source is { IsDestroyed: false } ? source.Name : null;
        _played.Add(new AudioPlayRecord(clip.Name, sourceName, oneShot, now, volume, pitch, bus, loop));
    }
}
