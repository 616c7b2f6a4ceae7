using System.Numerics;
using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>A node of the road's waypoint graph: a scene object with its id.</summary>
public sealed class GraphwayNode : Behaviour, IGraphwayNode
{
    public int nodeID = -1;

    public void SetNodeID(int nodeID) => this.nodeID = nodeID;

    int IGraphwayNode.NodeId => nodeID;
    Vector3 IGraphwayNode.Position => Transform.Position;
}
