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

    /// <summary>The driven vehicle; follows the scene's seam when the vehicle changes.</summary>
    public Transform? target;

    DrivenVehicle? _driven;

    protected override void Start()
    {
        _driven = DrivenVehicle.Of(Engine);
        if (_driven is null) target = Engine.FindWithTag(Tags.Player)?.Transform;
        else
        {
            _driven.Changed += OnDrivenChanged;
            OnDrivenChanged(_driven);
        }
    }

    protected override void OnDestroy()
    {
        if (_driven is not null) _driven.Changed -= OnDrivenChanged;
    }

    void OnDrivenChanged(DrivenVehicle driven) => target = driven.Vehicle?.Transform;

    // After the vehicle has moved this frame.
    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        Transform.SetPositionAndRotation(target.Position + Offset, GameMath.Euler(Pitch, target.EulerAngles.Y, 0f));
    }
}
