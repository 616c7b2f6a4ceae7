using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// An edge of the road's waypoint graph between two node ids, with the points the road bends through
/// between them. One-way edges are authored for keep-left roads: in a keep-right scene they are
/// turned round once, on creation, or at the latest when the graph reads them.
/// </summary>
public sealed class GraphwayConnection : Behaviour, IGraphwayConnection
{
    public GameManager? gameManager;
    public int nodeIDA = -1;
    public int nodeIDB = -1;
    public bool disabled;
    public float speedWeight = 1f;
    public GraphwayConnectionTypes connectionType = GraphwayConnectionTypes.Bidirectional;
    public int editorSubnodeCounter;
    /// <summary>The road's points between node A and node B, in order from A.</summary>
    public Vector3[] subnodes = [];

    bool _sided;

    public void SetConnectionData(int nodeIDA, int nodeIDB, GraphwayConnectionTypes connectionType)
    {
        this.nodeIDA = nodeIDA;
        this.nodeIDB = nodeIDB;
        this.connectionType = connectionType;
    }

    protected override void Awake() => TakeDrivingSide();

    /// <summary>Swaps a one-way edge's direction in a keep-right scene, once; nothing without a controller to ask.</summary>
    void TakeDrivingSide()
    {
        if (_sided || connectionType == GraphwayConnectionTypes.Bidirectional) return;
        gameManager ??= Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        if (gameManager is null) return;
        _sided = true;
        if (gameManager.lajurTraffic != LajurTraffic.LajurKanan) return;
        connectionType = connectionType == GraphwayConnectionTypes.UnidirectionalAToB
            ? GraphwayConnectionTypes.UnidirectionalBToA
            : GraphwayConnectionTypes.UnidirectionalAToB;
    }

    int IGraphwayConnection.NodeIdA => nodeIDA;
    int IGraphwayConnection.NodeIdB => nodeIDB;
    bool IGraphwayConnection.Disabled => disabled;
    float IGraphwayConnection.SpeedWeight => speedWeight;
    GraphwayConnectionTypes IGraphwayConnection.ConnectionType
    {
        get
        {
            TakeDrivingSide();
            return connectionType;
        }
    }
    IReadOnlyList<Vector3> IGraphwayConnection.Subnodes => subnodes;
}
