using System.Numerics;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// A wagon: runs at the speed its locomotive gives it and steers hard at the coupling in front,
/// which keeps the chain together without a distance of its own. Main thread only.
/// </summary>
public sealed class Wagon : Behaviour
{
    /// <summary>Rate of the turn toward the coupling, per second.</summary>
    public const float TurnRate = 40f;

    /// <summary>The coupling point this wagon steers to.</summary>
    public GameObject? Sambungan;
    /// <summary>This wagon's rear coupling point.</summary>
    public GameObject? BackJoint;
    /// <summary>Units per second, written every frame by the locomotive.</summary>
    public float movementSpeed;
    /// <summary>The coupling's position this frame.</summary>
    public Vector3 targetPosition;

    protected override void Update()
    {
        if (Sambungan is null || Sambungan.IsDestroyed) return;
        targetPosition = Sambungan.Transform.Position;
        if (movementSpeed == 0f) return;
        float dt = Engine.Time.DeltaTime;
        var t = Transform;
        WagonChain.TurnToward(t, targetPosition, TurnRate * dt);
        t.Position += t.Forward * (movementSpeed * dt);
    }
}
