namespace Lintas.Platform;

/// <summary>Which way a waypoint-graph connection may be travelled.</summary>
public enum GraphwayConnectionTypes
{
    Bidirectional = 0,
    /// <summary>From node A to node B only.</summary>
    UnidirectionalAToB = 1,
    /// <summary>From node B to node A only.</summary>
    UnidirectionalBToA = 2,
}
