using System.Numerics;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas;

internal static partial class PlayScene
{
    /// <summary>The GPS ribbon: a bright blue band along the middle of the road.</summary>
    public static readonly ColorRgba GpsColour = new(40, 170, 255);
    public const float GpsWidth = 1.4f;

    /// <summary>
    /// The road's waypoint graph as scene objects (one graph over every tile, read from the road
    /// plan: a node per graph node, a connection per edge with the road's points between) and the GPS
    /// line. Built after the controller, whose driving side the one-way connections ask for.
    /// </summary>
    static void AddGps(Scene scene, RoadPlan roads)
    {
        var root = scene.Create("Graphway");
        root.AddComponent<Graphway>();
        var nodes = scene.Create("Nodes", root.Transform);
        var graph = roads.Graph;
        for (int i = 0; i < graph.Nodes.Count; i++)
        {
            var node = scene.Create("Node " + i, nodes.Transform);
            node.Transform.Position = graph.Nodes[i];
            node.AddComponent<GraphwayNode>().SetNodeID(i);
        }
        var connections = scene.Create("Connections", root.Transform);
        foreach (var e in graph.Edges)
        {
            var go = scene.Create("Connection " + e.A + "-" + e.B, connections.Transform);
            go.Transform.Position = graph.Nodes[e.A];
            var c = go.AddComponent<GraphwayConnection>();
            c.SetConnectionData(e.A, e.B, GraphwayConnectionTypes.Bidirectional);
            c.subnodes = e.Via;
            c.editorSubnodeCounter = e.Via.Length;
        }

        var gps = scene.Create("GPS");
        var line = gps.AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.Flat;
        line.Width = GpsWidth;
        line.Color = GpsColour;
        gps.AddComponent<GraphwayGPS>().lineRenderer = line;
    }
}
