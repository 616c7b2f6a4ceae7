using System.Numerics;

namespace Lintas.Drive;

/// <summary>
/// Moves a road vehicle along the road it is on, keeping its place across the road and its heading
/// against it: how a tile change takes a road vehicle past the next tile's edge sensors, where a
/// train is put on the tile's teleport point. Main thread.
/// </summary>
public interface IRoadShift
{
    /// <summary>
    /// The pose at world X <paramref name="targetX"/> that matches the vehicle's pose on its road, or
    /// false when the vehicle is on no road this can follow (it is then teleported as a train is).
    /// </summary>
    bool TryShift(Vector3 position, Quaternion rotation, float targetX, out Vector3 newPosition, out Quaternion newRotation);
}
