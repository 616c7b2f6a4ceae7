/*
 * Exercises SndPlayer, whose static playClick and playBeep sound through whichever player is held
 * in the static SndPlayer.current. AddPlayer builds a player in the active scene and runs a frame,
 * after which the silent audio backend holds a record of what was played. Tests compare those
 * records as "source:clip" strings through Played. Because current is static it outlives a test
 * instance, so the constructor and Dispose both clear it.
 */
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Drive;

public sealed class SndPlayerTests : IDisposable
{
    readonly Engine _engine = new();
    readonly SilentAudioBackend _audio;
    readonly AudioClip _start = ClipSynth.EngineLoop("start");
    readonly AudioClip _click = ClipSynth.Click("click");
    readonly AudioClip _beep = ClipSynth.Beep("beep");

    public SndPlayerTests()
    {
        SndPlayer.current = null;
        _audio = (SilentAudioBackend)_engine.Audio;
    }

    public void Dispose() => SndPlayer.current = null;

    SndPlayer AddPlayer(string name, bool sourceFirst = true)
    {
        var go = _engine.Scenes.ActiveScene.Create(name);
        // The object stays inactive while its parts are added, so the clips are in place before
        // SetActive(true) enables the player and its start clip is due.
        go.SetActive(false);
        if (sourceFirst) go.AddComponent<AudioSource>();
        var p = go.AddComponent<SndPlayer>();
        if (!sourceFirst) go.AddComponent<AudioSource>();
        p.engineStartClip = _start;
        p.clickClip = _click;
        p.beepClip = _beep;
        go.SetActive(true);
        _engine.Frame(1f / 60f);
        return p;
    }

    string[] Played() => _audio.Played.Select(r => r.SourceName + ":" + r.ClipName).ToArray();

    [Fact]
    public void Static_calls_before_any_player_play_nothing_and_do_not_fail()
    {
        SndPlayer.playClick();
        SndPlayer.playBeep();
        Assert.Empty(_audio.Played);
        Assert.Null(SndPlayer.current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enabling_makes_it_current_and_plays_the_start_clip_once(bool sourceFirst)
    {
        var p = AddPlayer("menu-sound", sourceFirst);
        _engine.Frame(1f / 60f);
        Assert.Same(p, SndPlayer.current);
        Assert.Same(p.GetComponent<AudioSource>(), p.audioSource);
        Assert.Equal(new[] { "menu-sound:start" }, Played());
    }

    [Fact]
    public void Clicks_and_beeps_go_to_the_last_enabled_player_as_overlapping_one_shots()
    {
        AddPlayer("first");
        var second = AddPlayer("second");
        _audio.ClearRecords();

        SndPlayer.playClick();
        SndPlayer.playClick();
        SndPlayer.playBeep();

        Assert.Equal(new[] { "second:click", "second:click", "second:beep" }, Played());
        Assert.All(_audio.Played, r => Assert.True(r.OneShot));
        // Four one-shots: the start clip from enabling plus two clicks and a beep. ClearRecords
        // emptied the list of records but did not stop the start clip.
        Assert.Equal(1 + 3, _audio.ActiveOneShots(second.audioSource)); // the start clip still sounds under them
    }

    [Fact]
    public void A_destroyed_player_is_no_longer_played_on()
    {
        var p = AddPlayer("gone");
        _engine.Destroy(p.GameObject);
        _engine.Frame(1f / 60f);
        _audio.ClearRecords();

        SndPlayer.playClick();

        Assert.Empty(_audio.Played);
        Assert.Null(SndPlayer.current);
    }

    [Fact]
    public void Missing_clips_play_nothing()
    {
        var p = AddPlayer("bare");
        // With click set to null and beep kept, the single "bare:beep" record shows that a missing
        // clip is skipped without blocking the next call.
        p.clickClip = null;
        _audio.ClearRecords();
        SndPlayer.playClick();
        SndPlayer.playBeep();
        Assert.Equal(new[] { "bare:beep" }, Played());
    }
}
