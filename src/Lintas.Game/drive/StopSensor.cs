using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// What the stop sensors share: a stop is a root object with its trigger object as a child and its
/// payload as child 1 of the root. While a trigger with the sensor's tag touches the vehicle the
/// sensor holds the stop; when it leaves, only the flag drops.
/// </summary>
public static class StopSensor
{
    /// <summary>The trigger's parent (the stop root), or null for a trigger that is a root itself.</summary>
    public static GameObject? ParentOf(Collider trigger) => trigger.Transform.Parent?.GameObject;

    /// <summary>Child 1 of the stop root: the payload; null when the stop has none (the buttons then move nothing).</summary>
    public static GameObject? PayloadOf(GameObject? parent) =>
        parent is not null && parent.Transform.ChildCount > 1 ? parent.Transform.GetChild(1).GameObject : null;
}
