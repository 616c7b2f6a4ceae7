using System.Numerics;
using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>
/// A group of roadside figures that costs nothing far away: its <see cref="figures"/> are active
/// only while the main camera is within <see cref="showDistance"/> of the group, and, while
/// active, figures further than <see cref="fullPoseDistance"/> write their animation pose every
/// few frames only, checked one figure a frame. Allocates nothing per frame. Main thread only.
/// </summary>
public sealed class AmbientGroup : Behaviour
{
    public const string CameraName = "MainCamera";
    public const int FarPoseInterval = 6, MidPoseInterval = 3;

    public GameObject? figures;
    public float showDistance = 250f;
    public float fullPoseDistance = 25f;

    Transform? _camera;
    Animator[] _animators = [];
    int _next;

    protected override void Start()
    {
        if (figures is null) return;
        _animators = figures.GetComponentsInChildren<Animator>(includeInactive: true);
        // Here, as the tile wakes, rather than in the frame the camera comes near.
        foreach (var a in _animators) a.Prebind();
    }

    protected override void Update()
    {
        if (figures is null) return;
        if (_camera is null || _camera.IsDestroyed)
        {
            _camera = Engine.Find(CameraName)?.Transform;
            if (_camera is null) return;
        }
        var eye = _camera.Position;
        bool near = Vector3.DistanceSquared(eye, Transform.Position) < showDistance * showDistance;
        if (figures.ActiveSelf != near) figures.SetActive(near);
        if (!near || _animators.Length == 0) return;
        if (_next >= _animators.Length) _next = 0;
        var a = _animators[_next++];
        if (a.IsDestroyed) return;
        float d = Vector3.Distance(eye, a.Transform.Position);
        a.PoseInterval = d < fullPoseDistance ? 1 : d < fullPoseDistance * 3f ? MidPoseInterval : FarPoseInterval;
    }
}
