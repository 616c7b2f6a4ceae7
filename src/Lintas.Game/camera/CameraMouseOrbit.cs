using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Cameras;

/// <summary>
/// The touch orbit: one finger turns the camera around the vehicle with a little momentum, two
/// fingers zoom between the limits; fingers on on-screen controls are ignored. With a road vehicle
/// and collisions on, the camera stops short of obstacles between it and the vehicle.
/// </summary>
public sealed class CameraMouseOrbit : CameraMode
{
    public const float MinPitch = 2f, MaxPitch = 80f;
    /// <summary>How far above the target's origin the obstacle cast starts.</summary>
    public const float CastLift = 0.6f;

    /// <summary>Requested orbit distance.</summary>
    public float distance = 10f;
    public float distanceMin = 3f, distanceMax = 50f;
    public float m_orbitDistance;
    /// <summary>Orbit angles, degrees.</summary>
    public float rotationYAxis, rotationXAxis;
    /// <summary>Angular velocities, degrees per frame.</summary>
    public float velocityX, velocityY;
    public CameraController? controller;
    public IVehiclePhysics? m_vehicle;
    public Camera? m_camera;
    public EventSystem? eventSystem;
    /// <summary>True while a pointer or finger is on an on-screen control.</summary>
    public bool uiBlocking;
    public GameObject? Spion;

    readonly List<Collider> _own = new();
    bool _pressStartedOnUi;

    public override void SetViewConfig(VehicleView view)
    {
        distance = view.viewDistance;
        Spion = view.Spion;
    }

    public override void Initialize(Transform self)
    {
        controller = self.GetComponent<CameraController>();
        m_camera = ChildCamera(self);
        var e = self.EulerAngles;
        rotationYAxis = e.Y;
        rotationXAxis = e.X;
        m_orbitDistance = distance;
        eventSystem = self.Engine.GetSystem<EventSystem>();
    }

    public override void OnEnable(Transform self, Transform? target) => ShowMirrors(Spion, false);

    public override void Reset(Transform self, Transform? target)
    {
        m_vehicle = target?.GetComponent<IVehiclePhysics>();
        _own.Clear();
        target?.GameObject.GetComponentsInChildren(_own, includeInactive: true);
    }

    public override void Update(Transform self, Transform? target)
    {
        if (target is null) return;
        var engine = self.Engine;
        float dt = engine.Time.DeltaTime;

        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        float fade = GameMath.Clamp01(5f * dt);
        velocityX = GameMath.Lerp(velocityX, 0f, fade);
        velocityY = GameMath.Lerp(velocityY, 0f, fade);
        m_orbitDistance = GameMath.Lerp(m_orbitDistance, distance, fade);

        rotationXAxis = GameMath.Clamp(rotationXAxis, MinPitch, MaxPitch);
        var rotation = GameMath.Euler(rotationXAxis, rotationYAxis, 0f);
        self.SetPositionAndRotation(OrbitPosition(engine, target.Position, rotation), rotation);

        ReadFingers(engine.Input, dt);
    }

    Vector3 OrbitPosition(Engine engine, Vector3 origin, Quaternion rotation)
    {
        if (m_vehicle is null || controller is not { cameraCollisions: true })
            return origin + Vector3.Transform(new Vector3(0f, 0f, -m_orbitDistance), rotation);

        var d = Vector3.Transform(-Vector3.UnitZ, rotation);
        int mask = controller.collisionMask;
        // A road vehicle's origin lies on the road at its wheels' contact: cast from there and the
        // cast hits the road at once and leaves the camera inside the vehicle. From a little above
        // it, the camera keeps out of the ground and of walls as it should.
        origin += new Vector3(0f, CastLift, 0f);
        if (m_camera is not null)
        {
            float near = m_camera.NearClip;
            float radius = near * MathF.Tan(m_camera.FieldOfView * 0.5f * GameMath.Deg2Rad) + 0.05f;
            float length = MathF.Max(0f, m_orbitDistance - near);
            bool hit = engine.Physics.SphereCast(origin, radius, d, out var h, length, mask, QueryTriggers.Ignore, _own);
            return origin + d * (hit ? h.Distance : length);
        }
        return engine.Physics.Raycast(origin, d, out var ray, m_orbitDistance, mask, QueryTriggers.Ignore, _own)
            ? ray.Point
            : origin + d * m_orbitDistance;
    }

    void ReadFingers(Input input, float dt)
    {
        eventSystem ??= controller?.Engine.GetSystem<EventSystem>();
        if (eventSystem is not null)
        {
            bool over = eventSystem.IsPointerOverGameObject(-1) || eventSystem.IsPointerOverGameObject(0)
                || eventSystem.IsPointerOverGameObject(1) || eventSystem.IsPointerOverGameObject(2);
            // A drag that began on a control (the throttle, say) stays the control's once it leaves it.
            if (input.GetMouseButtonDown(0)) _pressStartedOnUi = over;
            else if (!input.GetMouseButton(0)) _pressStartedOnUi = false;
            uiBlocking = over || _pressStartedOnUi;
        }
        if (uiBlocking) return;

        if (input.TouchCount == 1)
        {
            var t = input.GetTouch(0);
            float k = 0.03f * dt / (t.DeltaTime + 0.001f);
            velocityX += t.DeltaPosition.X * k;
            velocityY += t.DeltaPosition.Y * k;
        }
        else if (input.TouchCount == 2)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            float now = Vector2.Distance(a.Position, b.Position);
            float wanted = GameMath.Clamp(distance + (before - now) * 100000f * 3f, distanceMin, distanceMax);
            distance = GameMath.Lerp(distance, wanted, 1.5f * dt);
        }
    }
}
