using System.Numerics;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// The stretch of track in front of a bow buffer. While the buffer holds, the speed a train may run
/// at here falls along a braking curve (at the brakes' own rate) to a crawl at the buffer face, so a
/// train run onto the deck at speed is brought up against the buffer gently instead of stopping dead.
/// In this object's frame the train runs along +Z toward the face.
/// </summary>
public sealed class BufferApproach : Behaviour
{
    /// <summary>Units per second a train still has as it meets the buffer.</summary>
    public const float CrawlSpeed = 2f;

    /// <summary>The curve reaches the crawl this far short of the face: the buffer is heard a physics step late.</summary>
    const float Short = 0.5f;

    public BowBuffer? buffer;
    /// <summary>Local Z of the buffer face.</summary>
    public float faceZ;

    /// <summary>The fastest a train whose front is at <paramref name="front"/> may run; unlimited once the buffer has given way.</summary>
    public float CapAt(Vector3 front)
    {
        if (buffer is null || !buffer.Holding) return float.PositiveInfinity;
        float left = MathF.Max(0f, faceZ - Short - Transform.InverseTransformPoint(front).Z);
        // v² = crawl² + 2·a·d: braking at the brakes' rate from anywhere on the curve stays on it.
        return MathF.Sqrt(CrawlSpeed * CrawlSpeed + 2f * TrainCanvas.BrakeRate * left);
    }
}
