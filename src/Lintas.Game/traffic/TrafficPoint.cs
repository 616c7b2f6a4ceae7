using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>Marks an object as a point of a road's or a rail's centre line. An editor shows it as a post 4 units tall.</summary>
public sealed class TrafficPoint : Component
{
}
