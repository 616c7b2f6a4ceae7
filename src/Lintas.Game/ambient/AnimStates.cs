namespace Lintas.Ambient;

/// <summary>The animation state names the figures' controllers carry.</summary>
public static class AnimStates
{
    public const string Walk = "walk", Idle = "idle1", Run = "run", Sit = "sit", Eat = "eat", Pedal = "Take 001";
}
