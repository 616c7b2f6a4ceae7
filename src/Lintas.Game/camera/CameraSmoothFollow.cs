using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Cameras;

/// <summary>
/// The chase camera: behind the vehicle at a distance and height, turning smoothly toward the
/// direction of travel (or the vehicle's yaw), looking at a point above the vehicle.
/// </summary>
public sealed class CameraSmoothFollow : CameraMode
{
    public float distance = 10f;
    public float height = 5f;
    public float viewHeightRatio = 0.5f;
    /// <summary>Per-frame blend of the height (not scaled by time; 1 or more takes the wanted height at once).</summary>
    public float heightDamping = 2f;
    /// <summary>Yaw blend rate per second.</summary>
    public float rotationDamping = 3f;
    /// <summary>Head along the direction of travel rather than the vehicle's yaw.</summary>
    public bool followVelocity = true;
    /// <summary>Blend rate per second of the smoothed velocity.</summary>
    public float velocityDamping = 5f;
    public Vector3 m_smoothLastPos;
    public Vector3 m_smoothVelocity;
    public float m_smoothTargetAngle;
    public GameObject? Spion;

    public override void SetViewConfig(VehicleView view)
    {
        distance = view.viewDistance;
        height = view.viewHeight;
        Spion = view.Spion;
    }

    public override void OnEnable(Transform self, Transform? target) => ShowMirrors(Spion, false);

    public override void Reset(Transform self, Transform? target)
    {
        if (target is null) return;
        m_smoothLastPos = target.Position;
        m_smoothVelocity = target.Forward * 2f;
        m_smoothTargetAngle = target.EulerAngles.Y;
    }

    public override void Update(Transform self, Transform? target)
    {
        if (target is null) return;
        float dt = self.Engine.Time.DeltaTime;
        var position = target.Position;

        if (dt > 0f)
        {
            var v = (position - m_smoothLastPos) / dt;
            v.Y = 0f;
            m_smoothLastPos = position;
            if (v.Length() > 1f)
            {
                m_smoothVelocity = Vector3.Lerp(m_smoothVelocity, v, GameMath.Clamp01(velocityDamping * dt));
                m_smoothTargetAngle = MathF.Atan2(m_smoothVelocity.X, m_smoothVelocity.Z) * GameMath.Rad2Deg;
            }
        }
        if (!followVelocity) m_smoothTargetAngle = target.EulerAngles.Y;

        float wantedHeight = position.Y + height;
        float current = self.EulerAngles.Y;
        float yaw = current + GameMath.DeltaAngle(current, m_smoothTargetAngle) * GameMath.Clamp01(rotationDamping * dt);
        float y = GameMath.Lerp(self.Position.Y, wantedHeight, GameMath.Clamp01(heightDamping));

        var camera = position - Vector3.Transform(Vector3.UnitZ, GameMath.Euler(0f, yaw, 0f)) * distance;
        camera.Y = y;
        self.Position = camera;
        self.LookAt(position + Vector3.UnitY * (height * viewHeightRatio));
    }
}
