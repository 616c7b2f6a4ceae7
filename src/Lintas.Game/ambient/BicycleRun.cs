namespace Lintas.Ambient;

/// <summary>A cyclist: pedals while its waypoint mover moves it, stands otherwise. Main thread only.</summary>
public sealed class BicycleRun : MoverAnimation
{
    public override void Move() => Play(AnimStates.Pedal);
    public override void Idle() => Play(AnimStates.Idle);
}
