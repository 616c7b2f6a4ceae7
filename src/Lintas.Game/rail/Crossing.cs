using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>What the crossing components share: the barrier animator states and the tag test.</summary>
public static class Crossing
{
    public const string CloseState = "KAclose";
    public const string OpenState = "KAopen";

    /// <summary>Plays a state on both barriers, skipping a missing one.</summary>
    public static void Play(Animator? first, Animator? second, string state)
    {
        first?.Play(state);
        second?.Play(state);
    }

    /// <summary>True when the collider, or the body it belongs to, carries the tag.</summary>
    public static bool BodyHasTag(Collider other, string tag) =>
        other.CompareTag(tag) || (other.AttachedRigidbody is { } body && body.CompareTag(tag));
}
