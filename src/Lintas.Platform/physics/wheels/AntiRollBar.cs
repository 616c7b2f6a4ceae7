namespace Lintas.Platform;

/// <summary>
/// Ties the suspension of two wheels of one axle: when one side is compressed more than the other, that side
/// is pushed up and the other pulled down by <see cref="Stiffness"/> newtons per metre of difference, so the
/// body leans less in bends. Put it on the body's object; both wheels must belong to that body.
/// </summary>
public sealed class AntiRollBar : Behaviour
{
    public WheelCollider? Left { get; set; }
    public WheelCollider? Right { get; set; }

    /// <summary>Newtons per metre of compression difference.</summary>
    public float Stiffness
    {
        get => _stiffness;
        set => _stiffness = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Stiffness), "The stiffness must be zero or more.");
    }
    float _stiffness = 8000f;

    internal WheelGroup? Group;

    protected internal override void OnEnable() => Engine.Physics.AddAntiRollBar(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveAntiRollBar(this);
}
