using System.Numerics;

namespace Lintas.Platform;

/// <summary>A node of the waypoint graph: a scene object under a <see cref="Graphway"/> with its id.</summary>
public interface IGraphwayNode
{
    int NodeId { get; }
    Vector3 Position { get; }
}

/// <summary>
/// A connection between two nodes of the waypoint graph, read once when the graph is built. Its
/// subnodes are the points the way bends through between A and B, in order from A.
/// </summary>
public interface IGraphwayConnection
{
    int NodeIdA { get; }
    int NodeIdB { get; }
    bool Disabled { get; }
    /// <summary>Cost per metre; 1 is a normal road.</summary>
    float SpeedWeight { get; }
    GraphwayConnectionTypes ConnectionType { get; }
    IReadOnlyList<Vector3> Subnodes { get; }
}
