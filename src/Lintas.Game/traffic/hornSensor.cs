using System.Numerics;
using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// Sounds a vehicle's horn when something comes within 8 units in front of it, seen by three rays
/// slanting slightly outwards; then waits 2 to 5 seconds before it may honk again.
/// </summary>
public sealed class hornSensor : Behaviour
{
    public const float Reach = 8f;

    public Transform? raycastPoint;
    public int layerMask = PhysicsWorld.DefaultRaycastLayers;
    public AudioSource? horn;
    /// <summary>A honk is allowed only while this is 0; counts down every frame.</summary>
    public float waitingTime;
    public float lentgh = 8f;
    public float rotate;
    public float posisi;

    /// <summary>Honks so far; for the log and the tests.</summary>
    public int Honks { get; private set; }

    static readonly RaycastHit[] s_hits = new RaycastHit[8];
    Rigidbody? _own;

    protected override void Awake() => _own = GetComponentInParentBody();

    Rigidbody? GetComponentInParentBody() => GameObject.GetComponentInParent<Rigidbody>();

    protected override void Update()
    {
        // Counting down lets a sensor honk again after its wait; as a field alone it would honk once in its life.
        if (waitingTime > 0f) waitingTime = MathF.Max(0f, waitingTime - Engine.Time.DeltaTime);
        if (raycastPoint is null) return;
        for (int ray = -1; ray <= 1; ray++)
        {
            rotate = ray;
            posisi = ray;
            var origin = raycastPoint.TransformPoint(new Vector3(posisi, 0f, 0f));
            var dir = raycastPoint.TransformDirection(new Vector3(rotate, 0f, lentgh));
            if (!Cast(origin, dir, out float d) || !(d < Reach) || waitingTime != 0f) continue;
            waitingTime = Engine.Random.Range(2f, 5f);
            Honks++;
            horn?.Play();
        }
    }

    /// <summary>Nearest road user hit that is not the vehicle carrying the sensor.</summary>
    bool Cast(Vector3 origin, Vector3 dir, out float distance)
    {
        // Triggers too, as a plain ray sees them: walkers and cyclists are volumes tagged "People" that
        // nothing bumps into, and the road-user test below skips every other volume.
        int n = Engine.Physics.RaycastNonAlloc(origin, dir, s_hits, lentgh, layerMask, QueryTriggers.Collide);
        for (int i = 0; i < n; i++)
        {
            var c = s_hits[i].Collider;
            if (_own is not null && c.AttachedRigidbody == _own) continue;
            // Road users only: the ground and the kerbs of a hill are no reason to honk.
            if (c.AttachedRigidbody is null && !c.CompareTag(Lintas.Drive.Tags.Player) && !c.CompareTag(Lintas.Drive.Tags.People)) continue;
            distance = s_hits[i].Distance;
            return true;
        }
        distance = 0f;
        return false;
    }

    /// <summary>Ready again: a car handed out anew starts with a clear sensor.</summary>
    public void Clear() => waitingTime = 0f;
}
