using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// What the cameras and the garage need of a vehicle: its garage index, the steering wheel model it
/// turns, the driver's eye point, its mirror set and the follow camera's distance and height.
/// </summary>
public sealed class VehicleView : Behaviour
{
    /// <summary>Set by hand: the vehicle's index in the garage.</summary>
    public int carID;
    public Transform? steeringWheel;
    /// <summary>Steering wheel turn in degrees over the full steering range.</summary>
    public float degreesOfRotation = 420f;
    public Transform? driverView;
    /// <summary>The set of mirrors, shown only in the driver's view.</summary>
    public GameObject? Spion;
    public float viewDistance = 10f;
    public float viewHeight = 3.5f;
    public IVehiclePhysics? m_vehicle;

    protected override void OnEnable()
    {
        m_vehicle = GetComponent<IVehiclePhysics>();
        Spion?.SetActive(false);
    }

    protected override void Update()
    {
        if (steeringWheel is null || m_vehicle is null) return;
        float max = m_vehicle.MaxSteerAngle;
        float z = max > 0f ? degreesOfRotation * -0.5f * m_vehicle.CurrentSteerAngle / max : 0f;
        var e = steeringWheel.LocalEulerAngles;
        steeringWheel.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, z);
    }

    /// <summary>Authoring: looks the steering wheel, driver's eye point and mirror set up by name.</summary>
    public void Generate()
    {
        steeringWheel = RigLookup.Find(this, "Setir")?.Transform;
        driverView = RigLookup.Find(this, "CameraSopir")?.Transform;
        Spion = RigLookup.Find(this, "SpionSet");
    }
}
