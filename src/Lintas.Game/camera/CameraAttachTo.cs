using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Cameras;

/// <summary>The driver's seat view: the camera sits at the driver's eye point with a wide field of view, mirrors on.</summary>
public sealed class CameraAttachTo : CameraMode
{
    public const float FieldOfView = 85f;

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

    public override void OnEnable(Transform self, Transform? target) => ShowMirrors(Spion, true);

    public override void Update(Transform self, Transform? target)
    {
        var point = attachTarget is { IsDestroyed: false } ? attachTarget : target;
        if (point is null) return;
        if (m_camera is not null) m_camera.FieldOfView = FieldOfView;
        self.SetPositionAndRotation(point.Position, point.Rotation);
    }
}
