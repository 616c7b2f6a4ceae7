using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// The interface sound player of a scene. The one enabled last is <see cref="current"/>, which the
/// static <see cref="playClick"/> and <see cref="playBeep"/> that button handlers call play on.
/// Its clips are set by the scene. Main thread only.
/// </summary>
public sealed class SndPlayer : Behaviour
{
    /// <summary>The player the static calls use; null until one has been enabled.</summary>
    public static SndPlayer? current;

    public AudioSource? audioSource;
    public AudioClip? engineStartClip;
    public AudioClip? clickClip;
    public AudioClip? beepClip;

    bool _startClipPending;

    protected override void OnEnable()
    {
        current = this;
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null)
        {
            Engine.Log.Warning($"SndPlayer on '{Name}' has no AudioSource; it plays nothing.");
            return;
        }
        if (engineStartClip is null) return;
        // The source may sit after this component and not be awake yet; then the clip waits for Start.
        if (audioSource.IsActiveAndEnabled) audioSource.PlayOneShot(engineStartClip);
        else _startClipPending = true;
    }

    protected override void Start()
    {
        if (!_startClipPending) return;
        _startClipPending = false;
        PlayOnce(engineStartClip);
    }

    protected override void OnDestroy()
    {
        // A destroyed player must not be played on by a later button press.
        if (current == this) current = null;
    }

    public void clickSound() => PlayOnce(clickClip);

    public void beepSound() => PlayOnce(beepClip);

    public static void playClick()
    {
        if (current is { IsDestroyed: false } p) p.clickSound();
    }

    public static void playBeep()
    {
        if (current is { IsDestroyed: false } p) p.beepSound();
    }

    void PlayOnce(AudioClip? clip)
    {
        if (clip is null || audioSource is not { IsDestroyed: false } src || !src.IsActiveAndEnabled) return;
        src.PlayOneShot(clip);
    }
}
