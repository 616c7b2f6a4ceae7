using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// The locomotive's load pickup point, so a load is seen riding on the train: while the train has
/// wagons the point sits on the first wagon's load anchor, after every frame's movement. Wagons are
/// rebuilt at each tile change; the point is the locomotive's child, so the load stays with the
/// train meanwhile and moves onto the new first wagon as soon as there is one.
/// </summary>
public sealed class LoadPoint : Behaviour
{
    /// <summary>The child of a wagon a load sits on.</summary>
    public const string AnchorName = "Muatan anchor";

    /// <summary>Template: the locomotive whose wagons carry the load.</summary>
    public TrainMover? train;

    GameObject? _wagon;
    Transform? _anchor;

    protected override void LateUpdate()
    {
        var wagons = train?.Wagons;
        var first = wagons is { Count: > 0 } && wagons[0] is { IsDestroyed: false } w ? w : null;
        if (first != _wagon)
        {
            // Looked up only when the first wagon changes, not every frame.
            _wagon = first;
            _anchor = first?.Transform.Find(AnchorName);
        }
        if (_anchor is null || _anchor.GameObject.IsDestroyed) return;
        Transform.SetPositionAndRotation(_anchor.Position, _anchor.Rotation);
    }
}
