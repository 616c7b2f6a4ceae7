/*
 * Checks AudioSource against the silent backend, which logs what was played and tracks voices and
 * one-shots. Setup gives a test its engine, that backend and a source on a named object; Run then
 * advances the engine in frames of Dt, and the test reads the source's state or the backend's
 * records. Clips are blank samples of a known length, so the moment a sound ends can be worked
 * out. A source has one voice, restarted by Play, while PlayOneShot adds sounds beside it.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Audio;

public class AudioSourceTests
{
    const float Dt = 1f / 60f;

    // A clip of exactly `seconds`, so ends can be checked to the frame.
    static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * 8000)], 1, 8000);

    static (Engine, SilentAudioBackend, AudioSource) Setup(string objectName = "speaker")
    {
        var engine = new Engine();
        var silent = Assert.IsType<SilentAudioBackend>(engine.Audio);
        var src = engine.Scenes.ActiveScene.Create(objectName).AddComponent<AudioSource>();
        engine.Frame(Dt);
        return (engine, silent, src);
    }

    static void Run(Engine engine, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) engine.Frame(Dt);
    }

    [Fact]
    public void Silent_backend_records_what_was_played_by_whom_and_when()
    {
        var (engine, silent, src) = Setup("dashboard");
        src.Clip = Clip("idle", 2f);
        src.Loop = true;
        src.Play();
        Run(engine, 0.5f);
        src.PlayOneShot(Clip("click", 0.1f), 0.5f);

        // Collection also fixes the count and the order. The two times must differ by the 0.5 s
        // run between the calls.
        Assert.Collection(silent.Played,
            r => Assert.Equal(("idle", "dashboard", false, true), (r.ClipName, r.SourceName, r.OneShot, r.Loop)),
            r =>
            {
                Assert.Equal(("click", "dashboard", true, 0.5f), (r.ClipName, r.SourceName, r.OneShot, r.Volume));
                Assert.Equal(silent.Played[0].Time + 0.5, r.Time, 3);
            });
    }

    [Fact]
    public void Replaying_a_horn_again_and_again_allocates_nothing_and_keeps_the_newest_records()
    {
        var (engine, silent, src) = Setup("horn point");
        src.Clip = Clip("horn", 0.5f);
        var click = Clip("click", 0.1f);
        silent.Capacity = 64;
        // Each round logs two records, the horn and then the click, with the horn's volume cycling
        // from 0.5 to 0.9.
        void Honk(int i)
        {
            src.Volume = 0.5f + i % 5 * 0.1f;
            src.Play();
            src.PlayOneShot(click);
            engine.Frame(Dt);
        }
        for (int i = 0; i < 10; i++) Honk(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Honk(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // 420 records went in, so old ones must have been dropped; the log may sink below its
        // capacity of 64 but not below 48.
        Assert.InRange(silent.Played.Count, 48, 64);
        // The last pair is horn, click, so the horn is second from the end, its volume 0.5 + 4 *
        // 0.1 = 0.9 as 199 % 5 is 4.
        var last = silent.Played[^2];
        Assert.Equal(("horn", "horn point", false), (last.ClipName, last.SourceName, last.OneShot));
        Assert.Equal(0.5f + 199 % 5 * 0.1f, last.Volume, 4);
        Assert.Equal(("click", true), (silent.Played[^1].ClipName, silent.Played[^1].OneShot));
        Assert.True(src.IsPlaying);
        Assert.Equal(1, silent.PlayingVoiceCount);
    }

    [Fact]
    public void One_shots_overlap_and_neither_the_voice_nor_later_one_shots_cut_them()
    {
        var (engine, silent, src) = Setup();
        var click = Clip("click", 0.3f);
        src.PlayOneShot(click);
        Run(engine, 0.1f);
        src.PlayOneShot(click);
        src.Clip = Clip("horn", 1f);
        src.Play();
        // The clicks start at 0 and 0.1 s and last 0.3 s, so they end at 0.3 and 0.4. At 0.35 s
        // one is left, at 0.45 s none, while the horn goes on to 1.1 s.
        Assert.Equal(2, silent.ActiveOneShots(src));

        Run(engine, 0.25f); // the first has ended, the second not yet
        Assert.Equal(1, silent.ActiveOneShots(src));
        Run(engine, 0.1f);
        Assert.Equal(0, silent.ActiveOneShots(src));
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Stop_and_disable_end_the_voice_and_the_one_shots()
    {
        var (engine, silent, src) = Setup();
        src.Clip = Clip("horn", 1f);
        src.Play();
        src.PlayOneShot(Clip("click", 1f));
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, silent.ActiveOneShots(src));

        src.Play();
        src.PlayOneShot(Clip("click", 1f));
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        Assert.Equal(0, silent.ActiveOneShots(src));
    }

    /// <summary>
    /// Position is seconds times pitch, held at the clip's end of 1 s without a loop and wrapped
    /// with one: 1.25 s at pitch 2 is 2.5, which wraps to 0.5.
    /// </summary>
    public static TheoryData<bool, float, float, bool, float> PlaybackCases => new()
    {
        // loop, pitch, seconds run, still playing, expected position
        { false, 1f, 0.5f, true, 0.5f },
        { false, 1f, 1.2f, false, 1f },
        { false, 2f, 0.6f, false, 1f },
        { false, 0.5f, 1.5f, true, 0.75f },
        { true, 1f, 2.25f, true, 0.25f },
        { true, 2f, 1.25f, true, 0.5f },
    };

    [Theory, MemberData(nameof(PlaybackCases))]
    public void Voice_position_follows_the_clock_and_a_finite_clip_ends(bool loop, float pitch, float seconds, bool playing, float position)
    {
        var (engine, _, src) = Setup();
        src.Clip = Clip("one-second", 1f);
        src.Loop = loop;
        src.Pitch = pitch;
        src.Play();
        Run(engine, seconds);
        Assert.Equal(playing, src.IsPlaying);
        Assert.Equal(position, src.Time, 2);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        var (engine, _, src) = Setup();
        src.Clip = Clip("song", 1f);
        src.Play();
        Run(engine, 0.4f);
        src.Pause();
        // Two seconds is longer than the clip, so a position that kept moving could not still read
        // 0.4.
        Run(engine, 2f);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(0.4f, src.Time, 2);
        src.UnPause();
        Run(engine, 0.4f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.8f, src.Time, 2);
    }

    [Fact]
    public void Sound_runs_on_real_time_so_a_paused_game_does_not_freeze_it()
    {
        var (engine, _, src) = Setup();
        src.Clip = Clip("beep", 0.5f);
        src.Play();
        engine.Time.TimeScale = 0f;
        Run(engine, 0.6f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_enabled()
    {
        var engine = new Engine();
        var silent = (SilentAudioBackend)engine.Audio;
        var go = engine.Scenes.ActiveScene.Create("radio");
        // The object is off while the clip and PlayOnAwake are set, so the first enabling finds
        // both in place. On an active object the source would be enabled before they were set.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.Clip = Clip("tune", 5f);
        src.PlayOnAwake = true;
        go.SetActive(true);
        Assert.True(src.IsPlaying);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(2, silent.Played.Count(r => r.ClipName == "tune" && !r.OneShot));
    }

    [Fact]
    public void A_clip_whose_file_is_missing_plays_nothing_and_says_so()
    {
        var (engine, _, src) = Setup();
        // The fresh GUID makes sure no such file exists. Loading does not throw; the clip has
        // length zero and the failure is logged.
        src.Clip = AudioClip.FromFile(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ".mp3"));
        src.Play();
        Assert.Equal(0f, src.Clip.Length);
        Assert.False(src.IsPlaying);
        Assert.True(engine.Log.Contains("cannot be played"));
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_from_the_listener()
    {
        var (engine, silent, src) = Setup();
        var listener = engine.Scenes.ActiveScene.Create("ears").Transform;
        engine.AudioListener = listener;
        src.Spatial = true;
        src.MinDistance = 2f;
        src.MaxDistance = 100f;
        src.Clip = Clip("engine", 1f);
        src.Loop = true;
        src.Play();
        // A missing voice reads as -1, so it cannot pass for a voice that has faded to 0.
        float Gain() => silent.VoiceVolumeOf(src) ?? -1f;

        // Nothing has been moved yet, so the source is within MinDistance of the listener and at
        // full volume. Later, 20 is between the two distances and 150 is beyond MaxDistance, where
        // the gain must be exactly 0.
        Assert.Equal(1f, Gain(), 3);
        src.Transform.Position = new Vector3(20f, 0f, 0f);
        engine.Frame(Dt);
        float far = Gain();
        Assert.InRange(far, 0.01f, 0.2f);
        src.Transform.Position = new Vector3(150f, 0f, 0f);
        engine.Frame(Dt);
        Assert.Equal(0f, Gain());
    }

    [Fact]
    public void Engine_volumes_are_clamped_and_reach_a_backend_installed_later()
    {
        var engine = new Engine();
        engine.MasterVolume = 1.5f;
        engine.MusicVolume = -1f;
        // NaN must come out as 0, which Math.Clamp alone would not do, since it passes NaN
        // through.
        engine.EffectsVolume = float.NaN;
        var fresh = new SilentAudioBackend(() => 0);
        // The volumes were set before this backend was installed, so the assignment must hand them
        // over; the later change shows that it then stays connected.
        engine.Audio = fresh;
        Assert.Equal((1f, 0f, 0f), (fresh.MasterVolume, fresh.MusicVolume, fresh.EffectsVolume));
        engine.MusicVolume = 0.25f;
        Assert.Equal(0.25f, fresh.MusicVolume);
    }
}
