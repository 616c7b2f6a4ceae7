using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>Marks an object as holding a traffic path.</summary>
public sealed class TrafficPath : Component
{
}
