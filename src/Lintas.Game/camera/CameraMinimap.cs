using Lintas.Drive;
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Cameras;

/// <summary>
/// The minimap camera: 30 units above the player vehicle and 5 along world +X whatever its heading,
/// pitched 55 degrees down and turned with the vehicle.
/// </summary>
public sealed class CameraMinimap : Behaviour
{
    public static readonly Vector3 Offset = new(5f, 30f, 0f);
    public const float Pitch = 55f;

    public Transform? target;

    protected override void Start() => target = Engine.FindWithTag(Tags.Player)?.Transform;

    // After the vehicle has moved this frame.
    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        Transform.SetPositionAndRotation(target.Position + Offset, GameMath.Euler(Pitch, target.EulerAngles.Y, 0f));
    }
}
