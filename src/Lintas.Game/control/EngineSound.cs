using Lintas.Cameras;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// The engine heard from inside the cab in the driver's view and from outside in the others: on
/// each change of the driving camera's mode the engine's audio source takes the matching clip and,
/// if it was playing, plays on with it. Runs after all per-frame updates. Main thread only.
/// </summary>
public sealed class EngineSound : Behaviour
{
    public GameObject? carCamera;
    public CameraController? cameraController;
    /// <summary>Which choice was last applied: 3 for the driver's view, 1, 2 or 4 for the outside ones.</summary>
    public int currentCamera;
    public AudioClip? audioClipInt, audioClipExt;

    AudioSource? _source;

    protected override void Start()
    {
        carCamera = Engine.Find(Drive.HiddenObject.CameraName);
        cameraController = carCamera?.GetComponent<CameraController>();
        _source = GetComponent<AudioSource>();
    }

    protected override void LateUpdate()
    {
        if (cameraController is null || _source is null) return;
        int choice = cameraController.mode switch { 0 => 3, 1 => 1, 2 => 2, 3 => 4, _ => currentCamera };
        if (choice == currentCamera) return;
        currentCamera = choice;
        bool playing = _source.IsPlaying;
        _source.Clip = choice == 3 ? audioClipInt : audioClipExt;
        if (playing) _source.Play();
    }
}
