namespace Lintas.Ambient;

/// <summary>A walking cow: walks while its waypoint mover moves it and eats when it stands. Main thread only.</summary>
public sealed class SapiWalk : MoverAnimation
{
    public override void Move() => Play(AnimStates.Walk);
    public override void Idle() => Play(AnimStates.Eat);
    public void Hilang() => GameObject.SetActive(false);
}
