using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>
/// Cameras that draw into pictures (mirrors, the minimap) are refreshed a few times a second
/// rather than every frame, one camera a frame, the one waiting longest first; they see a shorter
/// way and leave out vegetation, clouds, the sun, moon and stars. A frame that must show everything
/// (uploads not deferred, as for a screenshot) draws every picture.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>How far a picture camera sees at most.</summary>
    public const float ExtraViewDistance = 250f;

    readonly Dictionary<Camera, double> _pictureDrawn = new();
    readonly List<Camera> _pictureStale = new();
    bool _extraView;

    /// <summary>On: picture cameras are drawn as window cameras are, all the way and with everything (for measuring what the lighter pictures save).</summary>
    public bool FullPictures { get; set; }

    /// <summary>Pictures a second each picture camera is redrawn (15 by default; 0 or less: every frame, all of them).</summary>
    public float PictureRate { get; set; } = 15f;

    /// <summary>The one picture camera drawn this frame: never drawn yet, else the longest waiting once its interval has passed; null for none.</summary>
    Camera? PictureDue()
    {
        double now = _engine.Time.UnscaledTime;
        float rate = PictureRate * _engine.AdaptiveDetail.PictureRateScale;
        double interval = rate > 0f ? 1.0 / rate : 0.0;
        Camera? pick = null;
        double oldest = double.MaxValue;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.TargetTexture is null || cam.IsDestroyed || !cam.IsActiveAndEnabled) continue;
            double at = _pictureDrawn.TryGetValue(cam, out var t) ? t : double.MinValue;
            if (at < oldest) { oldest = at; pick = cam; }
        }
        if (_frame % 600 == 0) ForgetGonePictures();
        if (pick is null || (oldest != double.MinValue && now - oldest < interval)) return null;
        _pictureDrawn[pick] = now;
        return pick;
    }

    /// <summary>Whether picture camera <paramref name="cam"/> is drawn this frame, <paramref name="due"/> being the one <see cref="PictureDue"/> chose.</summary>
    bool DrawsPicture(Camera cam, Camera? due) =>
        !_uploads.Enabled || PictureRate <= 0f || ReferenceEquals(cam, due);

    void ForgetGonePictures()
    {
        _pictureStale.Clear();
        // Pairs, not Keys: the key view is an object made on first use, inside a drawn frame.
        foreach (var (cam, _) in _pictureDrawn)
            if (cam.IsDestroyed) _pictureStale.Add(cam);
        foreach (var cam in _pictureStale) _pictureDrawn.Remove(cam);
    }
}
