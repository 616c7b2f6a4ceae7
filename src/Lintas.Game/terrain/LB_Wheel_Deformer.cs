using Lintas.Platform;

namespace Lintas.TerrainTools;

/// <summary>
/// On a wheel of a vehicle: presses a crater into the soft terrain under it at most once every
/// <see cref="updateDelay"/> seconds while the vehicle moves faster than <see cref="MinSpeed"/>, and with
/// <see cref="updateTexture"/> paints the terrain's track layer there. The terrain is whichever the wheel
/// stands on, so tracks follow the vehicle from tile to tile; a wheel in the air presses nothing.
/// Main thread; nothing here allocates.
/// </summary>
public sealed class LB_Wheel_Deformer : Behaviour
{
    /// <summary>Slower than this (units a second) the vehicle leaves no tracks.</summary>
    public const float MinSpeed = 0.5f;

    public bool canUpdate;
    /// <summary>Scene: the visible wheel; its world box's extent along X is the track's width.</summary>
    public MeshRenderer? WheelMesh;
    public float updateDelay = 0.1f;
    /// <summary>Scene: added to the wheel's width.</summary>
    public float widthMultiplier;
    /// <summary>The speed is divided by this for the crater's intensity.</summary>
    public float intensityDivide = 10f;
    /// <summary>The crater component of the terrain last pressed.</summary>
    public TerrainCrater? terrain;
    /// <summary>Scene: also paint the track layer.</summary>
    public bool updateTexture;
    /// <summary>The wheel's ground contact at the last crater.</summary>
    public WheelHit hit;
    public WheelCollider? wheelCollider;
    public Rigidbody? rigid;

    // The wait after each try, counted on the game clock like a timed routine, without making one each time.
    float _readyAt;

    protected override void Start()
    {
        canUpdate = true;
        wheelCollider = GetComponent<WheelCollider>();
        rigid = GetComponentInParent<Rigidbody>();
    }

    protected override void Update()
    {
        float now = Engine.Time.Time;
        if (!canUpdate)
        {
            // As a routine would: ready from the frame its time has come, pressing the frame after.
            if (now >= _readyAt - 1e-5f) canUpdate = true;
            return;
        }
        canUpdate = false;
        _readyAt = now + updateDelay;

        if (rigid is null || wheelCollider is null) return;
        float speed = rigid.Velocity.Length();
        if (!(speed > MinSpeed)) return;
        // The last contact is not pressed again while the wheel is off the ground: that would stamp
        // one spot over and over during a jump.
        if (!wheelCollider.GetGroundHit(out var contact)) return;
        hit = contact;
        if (contact.Collider?.GetComponent<TerrainCrater>() is not { } crater) return;
        terrain = crater;
        float width = WheelMesh is null ? 0f : WheelMesh.WorldBounds.Size.X;
        crater.DestroyTerrain(contact.Point, width + widthMultiplier, speed / intensityDivide, updateTexture);
    }
}
