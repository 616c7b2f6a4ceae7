using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// Turns the driver figure's arms with the steering: sets its animator's "Steer" to
/// (H + 1) × 0.5 every frame, H being the "Horizontal" axis (keys or stick), so 0 is full left,
/// 0.5 straight ahead and 1 full right. It reads the axis, not the vehicle's steering, so the
/// on-screen wheel leaves the figure centred.
/// </summary>
public sealed class DriverControllerScript : Behaviour
{
    public const string SteerParameter = "Steer";

    public Animator? animator;

    protected override void Start() => animator ??= GetComponent<Animator>();

    protected override void Update() =>
        animator?.SetFloat(SteerParameter, (Engine.Input.GetAxis("Horizontal") + 1f) * 0.5f);
}
