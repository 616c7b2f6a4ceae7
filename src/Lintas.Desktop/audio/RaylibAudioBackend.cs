/*
 * Plays the engine's sounds through raylib, along one of two paths. A one-shot of a clip held in
 * memory goes through SoundsFor to a cached set of slots; a streamed one-shot or a voice goes
 * through OpenStream and Begin, and is released by Close. Callers hold a voice as a number, which
 * Voice turns back into its stream. Slots and streams remember their own volume and bus, so
 * SetVolumes can work out the loudness again when the levels change. BeginFrame has to run each
 * frame while streams play, or their buffers run dry.
 */
using System.Runtime.InteropServices;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// The sound device through raylib. Sample clips become a sound plus aliases, so one-shots of the
/// same clip overlap (a free slot is taken, else the oldest is restarted); voices are music streams,
/// which loop without a seam and stream files, refilled every frame. Only exists while the device
/// is ready: seeking and aliases crash raylib without one. Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IEngineSystem, IDisposable
{
    /// <summary>
    /// The most plays of one clip that can overlap; a seventh restarts the oldest. The per-slot
    /// arrays in ClipSounds share this length.
    /// </summary>
    const int SlotsPerClip = 6;
    /// <summary>
    /// Floor for the pitch handed to raylib, so that zero or a negative number still gives a rate
    /// above zero.
    /// </summary>
    const float MinPitch = 0.01f;

    /// <summary>
    /// Parallel arrays indexed by slot. An entry describes the last play started there and stays
    /// after the sound has ended, so whether a slot is busy is asked of raylib, not read from here.
    /// </summary>
    sealed class ClipSounds
    {
        public required Sound[] Slots; // [0] is the loaded sound, the rest alias its samples
        public readonly float[] Volume = new float[SlotsPerClip];
        public readonly AudioBus[] Bus = new AudioBus[SlotsPerClip];
        public readonly AudioSource?[] Owner = new AudioSource?[SlotsPerClip];
        public readonly double[] StartedAt = new double[SlotsPerClip];
    }

    sealed class StreamVoice
    {
        /// <summary>
        /// Stays 0 for a one-shot stream, which has no entry in _voices.
        /// </summary>
        public int Id;
        public Music Music;
        /// <summary>
        /// Native memory, so the garbage collector can't move it under raylib; null when the stream
        /// reads from a file. Close frees it.
        /// </summary>
        public byte* Memory; // a sample clip's WAV image, which the stream reads from while it plays
        public required AudioClip Clip;
        public AudioSource? Source;
        /// <summary>
        /// As the caller gave it, before the bus factor.
        /// </summary>
        public float Volume;
        public AudioBus Bus;
        public bool OneShot;
        public bool Paused;
    }

    readonly Engine _engine;
    /// <summary>
    /// A null value marks a clip that failed to load; a missing key, one not tried yet.
    /// </summary>
    readonly Dictionary<AudioClip, ClipSounds?> _sounds = new();
    /// <summary>
    /// Every open stream, one-shots included; _voices holds just those with an id.
    /// </summary>
    readonly List<StreamVoice> _streams = new();
    readonly Dictionary<int, StreamVoice> _voices = new();
    float _music = 1f, _effects = 1f;
    int _nextVoice;
    bool _disposed;

    public RaylibAudioBackend(Engine engine) => _engine = engine;

    public bool IsSilent => false;
    public int Order => -100;

    double Now => _engine.Time.UnscaledTime;

    /// <summary>
    /// Any bus other than Music follows the effects level.
    /// </summary>
    float BusVolume(AudioBus bus) => bus == AudioBus.Music ? _music : _effects;

    // ---- one-shots ------------------------------------------------------------------------

    public void PlayOneShot(AudioClip clip, float volume, float pitch, AudioBus bus, AudioSource? source)
    {
        if (_disposed) return;
        if (clip.IsStreamed)
        {
            var v = OpenStream(clip, loop: false);
            if (v is null) return;
            v.OneShot = true;
            v.Source = source;
            Begin(v, volume, pitch, bus);
            return;
        }
        var sounds = SoundsFor(clip);
        if (sounds is null) return;
        int slot = FreeOrOldestSlot(sounds);
        var s = sounds.Slots[slot];
        sounds.Volume[slot] = volume;
        sounds.Bus[slot] = bus;
        sounds.Owner[slot] = source;
        sounds.StartedAt[slot] = Now;
        // A slot keeps the volume and pitch of its previous play, so both are set anew each time.
        // PlaySound restarts a slot that is still sounding.
        SetSoundVolume(s, volume * BusVolume(bus));
        SetSoundPitch(s, Math.Max(MinPitch, pitch));
        PlaySound(s);
    }

    static int FreeOrOldestSlot(ClipSounds sounds)
    {
        Span<bool> playing = stackalloc bool[SlotsPerClip];
        for (int i = 0; i < playing.Length; i++) playing[i] = IsSoundPlaying(sounds.Slots[i]);
        return PickSlot(playing, sounds.StartedAt);
    }

    /// <summary>The first slot not sounding; when all are, the one started longest ago, so a new sound never waits.</summary>
    internal static int PickSlot(ReadOnlySpan<bool> playing, ReadOnlySpan<double> startedAt)
    {
        // With all six sounding and start times 5, 3, 3, 9, 7, 8 the result is 1: the strict
        // comparison keeps the lower index on a tie.
        int oldest = 0;
        for (int i = 0; i < playing.Length; i++)
        {
            if (!playing[i]) return i;
            if (startedAt[i] < startedAt[oldest]) oldest = i;
        }
        return oldest;
    }

    /// <summary>
    /// A source may have one-shots in slots and in streams, so both are searched. After Dispose
    /// both collections are empty and nothing reaches raylib.
    /// </summary>
    public void StopOneShots(AudioSource source)
    {
        foreach (var sounds in _sounds.Values)
        {
            if (sounds is null) continue;
            for (int i = 0; i < sounds.Slots.Length; i++)
                if (sounds.Owner[i] == source)
                {
                    StopSound(sounds.Slots[i]);
                    sounds.Owner[i] = null;
                }
        }
        // Runs backwards because Close removes the entry from _streams.
        for (int i = _streams.Count - 1; i >= 0; i--)
            if (_streams[i].OneShot && _streams[i].Source == source) Close(_streams[i]);
    }

    /// <summary>
    /// Loads a clip on its first use and answers from _sounds afterwards; null means it can't be
    /// played.
    /// </summary>
    ClipSounds? SoundsFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known)) return known;
        ClipSounds? made = null;
        byte[] wav = WavEncoder.Encode(clip);
        var wave = LoadWaveFromMemory(".wav", wav);
        if (IsWaveValid(wave))
        {
            // Raylib copies the samples into the sound's own buffer, so the wave can be unloaded
            // straight away.
            var baseSound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (IsSoundValid(baseSound))
            {
                var slots = new Sound[SlotsPerClip];
                slots[0] = baseSound;
                for (int i = 1; i < slots.Length; i++) slots[i] = LoadSoundAlias(baseSound);
                made = new ClipSounds { Slots = slots };
            }
        }
        if (made is null) _engine.Log.Warning($"Audio: clip '{clip.Name}' could not be loaded.");
        _sounds[clip] = made; // remembered either way, so a bad clip is reported once
        return made;
    }

    // ---- voices ---------------------------------------------------------------------------

    public int StartVoice(AudioClip clip, in VoiceSettings settings, AudioSource? source)
    {
        if (_disposed) return 0;
        var v = OpenStream(clip, settings.Loop);
        if (v is null) return 0;
        v.Source = source;
        // Incremented before use, so ids start at 1 and 0 is left to mean that no voice was
        // started.
        v.Id = ++_nextVoice;
        _voices[v.Id] = v;
        Begin(v, settings.Volume, settings.Pitch, settings.Bus);
        return v.Id;
    }

    /// <summary>
    /// Opens a stream without starting it and records it in _streams. On failure it releases what
    /// it had acquired, logs a warning and returns null.
    /// </summary>
    StreamVoice? OpenStream(AudioClip clip, bool loop)
    {
        Music music;
        byte* memory = null;
        if (clip.IsStreamed)
        {
            // The default value fails the validity test below, so a missing file ends in the same
            // warning as an undecodable one.
            music = File.Exists(clip.FilePath) ? LoadMusicStream(clip.FilePath!) : default;
        }
        else
        {
            byte[] wav = WavEncoder.Encode(clip);
            memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(memory, wav.Length));
            fixed (byte* ext = ".wav\0"u8)
                music = LoadMusicStreamFromMemory((sbyte*)ext, memory, wav.Length);
        }
        // A missing or undecodable file can still report a valid stream of no length.
        if (!IsMusicValid(music) || !(GetMusicTimeLength(music) > 0f))
        {
            // The stream goes before the memory it reads from.
            if (IsMusicValid(music)) UnloadMusicStream(music);
            if (memory is not null) NativeMemory.Free(memory);
            _engine.Log.Warning($"Audio: '{clip.FilePath ?? clip.Name}' cannot be played.");
            return null;
        }
        music.Looping = loop;
        var v = new StreamVoice { Music = music, Memory = memory, Clip = clip };
        _streams.Add(v);
        return v;
    }

    void Begin(StreamVoice v, float volume, float pitch, AudioBus bus)
    {
        v.Volume = volume;
        v.Bus = bus;
        SetMusicVolume(v.Music, volume * BusVolume(bus));
        SetMusicPitch(v.Music, Math.Max(MinPitch, pitch));
        PlayMusicStream(v.Music);
        // Fill the first buffers now rather than a frame late.
        UpdateMusicStream(v.Music);
    }

    /// <summary>
    /// An id that is 0, unknown or already closed gives null; the calls below then do nothing, or
    /// answer false or 0.
    /// </summary>
    StreamVoice? Voice(int id) => id != 0 && _voices.TryGetValue(id, out var v) ? v : null;

    public void PauseVoice(int voice)
    {
        if (Voice(voice) is not { Paused: false } v) return;
        PauseMusicStream(v.Music);
        v.Paused = true;
    }

    public void ResumeVoice(int voice)
    {
        if (Voice(voice) is not { Paused: true } v) return;
        ResumeMusicStream(v.Music);
        v.Paused = false;
    }

    public void StopVoice(int voice)
    {
        if (Voice(voice) is { } v) Close(v);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (Voice(voice) is not { } v) return;
        v.Volume = volume;
        SetMusicVolume(v.Music, volume * BusVolume(v.Bus));
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (Voice(voice) is { } v) SetMusicPitch(v.Music, Math.Max(MinPitch, pitch));
    }

    public void SetVoiceLoop(int voice, bool loop)
    {
        // Music is a struct, so this changes the voice's own copy; raylib sees the new flag when
        // the next refill passes that copy in.
        if (Voice(voice) is { } v) v.Music.Looping = loop;
    }

    /// <summary>
    /// False while paused, though the voice is still open and can be resumed.
    /// </summary>
    public bool IsVoicePlaying(int voice) => Voice(voice) is { Paused: false } v && IsMusicStreamPlaying(v.Music);

    public float GetVoiceTime(int voice) => Voice(voice) is { } v ? GetMusicTimePlayed(v.Music) : 0f;

    public void SetVoiceTime(int voice, float seconds)
    {
        if (Voice(voice) is not { } v) return;
        float len = GetMusicTimeLength(v.Music);
        // Stops 0.01 s short of the end: in a 10 s stream, 12 becomes 9.99. The inner Max keeps
        // the upper bound from going below zero for a very short stream, where Clamp would throw.
        SeekMusicStream(v.Music, Math.Clamp(seconds, 0f, Math.Max(0f, len - 0.01f)));
    }

    public void SetVolumes(float master, float music, float effects)
    {
        _music = music;
        _effects = effects;
        if (_disposed) return;
        SetMasterVolume(master);
        foreach (var v in _streams) SetMusicVolume(v.Music, v.Volume * BusVolume(v.Bus));
        foreach (var sounds in _sounds.Values)
        {
            if (sounds is null) continue;
            // Idle slots are skipped, since PlayOneShot sets the volume before it plays one.
            for (int i = 0; i < sounds.Slots.Length; i++)
                if (IsSoundPlaying(sounds.Slots[i])) SetSoundVolume(sounds.Slots[i], sounds.Volume[i] * BusVolume(sounds.Bus[i]));
        }
    }

    // ---- the frame ------------------------------------------------------------------------

    /// <summary>Refills every stream; finished one-shot streams are closed.</summary>
    public void BeginFrame()
    {
        if (_disposed) return;
        // Backwards, as Close removes entries. A voice that has finished stays open until
        // StopVoice, so its id keeps working.
        for (int i = _streams.Count - 1; i >= 0; i--)
        {
            var v = _streams[i];
            if (v.Paused) continue;
            if (IsMusicStreamPlaying(v.Music)) UpdateMusicStream(v.Music);
            else if (v.OneShot) Close(v);
        }
    }

    /// <summary>
    /// The order matters: the stream must be stopped and unloaded before its memory is freed.
    /// </summary>
    void Close(StreamVoice v)
    {
        StopMusicStream(v.Music);
        UnloadMusicStream(v.Music);
        if (v.Memory is not null) NativeMemory.Free(v.Memory);
        v.Memory = null;
        _streams.Remove(v);
        if (v.Id != 0) _voices.Remove(v.Id);
    }

    public void Dispose()
    {
        if (_disposed) return;
        while (_streams.Count > 0) Close(_streams[^1]);
        foreach (var sounds in _sounds.Values)
        {
            if (sounds is null) continue;
            // Aliases share the samples of slot 0, so they are unloaded before it.
            for (int i = sounds.Slots.Length - 1; i >= 1; i--) UnloadSoundAlias(sounds.Slots[i]);
            UnloadSound(sounds.Slots[0]);
        }
        _sounds.Clear();
        _disposed = true;
        // Anything still asking for sound after this gets silence, not a closed device.
        _engine.Audio = new SilentAudioBackend(() => _engine.Time.UnscaledTime);
        // Comes last, when the streams and sounds that need the device are gone.
        CloseAudioDevice();
    }
}
