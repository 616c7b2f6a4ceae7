using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Cameras;

/// <summary>The driver's seat view: the camera sits at the driver's eye point with a wide field of view, mirrors on.</summary>
public sealed class CameraAttachTo : CameraMode
{
    public const float FieldOfView = 85f;
    /// <summary>Near enough for the cab's roof and pillars a hand's width from the eye; the other views' own comes back on leaving.</summary>
    public const float NearClip = 0.2f;
    float _outsideNear = -1f;

    /// <summary>The driver's eye point; the vehicle's own origin when unset.</summary>
    public Transform? attachTarget;
    public GameObject? Spion;
    public Camera? m_camera;

    public override void SetViewConfig(VehicleView view)
    {
        attachTarget = view.driverView;
        Spion = view.Spion;
    }

    public override void Initialize(Transform self) => m_camera = ChildCamera(self);

    public override void OnEnable(Transform self, Transform? target)
    {
        ShowMirrors(Spion, true);
        if (m_camera is null) return;
        if (_outsideNear < 0f) _outsideNear = m_camera.NearClip;
        m_camera.NearClip = NearClip;
    }

    public override void OnDisable(Transform self, Transform? target)
    {
        if (m_camera is not null && _outsideNear >= 0f) m_camera.NearClip = _outsideNear;
        _outsideNear = -1f;
    }

    public override void Update(Transform self, Transform? target)
    {
        var point = attachTarget is { IsDestroyed: false } ? attachTarget : target;
        if (point is null) return;
        if (m_camera is not null) m_camera.FieldOfView = FieldOfView;
        self.SetPositionAndRotation(point.Position, point.Rotation);
    }
}
