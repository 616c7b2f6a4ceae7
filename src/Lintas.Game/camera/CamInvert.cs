using System.Numerics;
using Lintas.Platform;

namespace Lintas.Cameras;

/// <summary>
/// Makes its camera draw a left-right mirrored picture, as a rear-view mirror shows it. The flip is
/// applied to a freshly derived projection before every cull, so it follows changes of the camera's
/// settings and never accumulates; culling is inverted only while this camera draws.
/// </summary>
public sealed class CamInvert : Behaviour
{
    static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public Camera? cam;

    bool _inverted;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        if (cam is null)
        {
            Engine.Log.Warning($"CamInvert on '{Name}': no camera to mirror.");
            return;
        }
        cam.PreCull += OnPreCull;
        cam.PreRender += OnPreRender;
        cam.PostRender += OnPostRender;
    }

    protected override void OnDisable()
    {
        if (cam is null || cam.IsDestroyed) return;
        // A switched-off mirror draws an ordinary picture again.
        cam.ResetWorldToCameraMatrix();
        cam.ResetProjectionMatrix();
    }

    protected override void OnDestroy()
    {
        if (cam is null) return;
        cam.PreCull -= OnPreCull;
        cam.PreRender -= OnPreRender;
        cam.PostRender -= OnPostRender;
    }

    void OnPreCull(Camera c)
    {
        if (!IsActiveAndEnabled) return;
        c.ResetWorldToCameraMatrix();
        c.ResetProjectionMatrix();
        c.ProjectionMatrix = c.ProjectionMatrix * Flip;
    }

    void OnPreRender(Camera c)
    {
        if (!IsActiveAndEnabled) return;
        Engine.InvertCulling = true;
        _inverted = true;
    }

    // Always undone, even if switched off mid-picture, so the next camera culls normally.
    void OnPostRender(Camera c)
    {
        if (!_inverted) return;
        Engine.InvertCulling = false;
        _inverted = false;
    }
}
