using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// The waypoint-graph path finder of a scene. Its graph is built before its first frame from the
/// <see cref="IGraphwayNode"/> and <see cref="IGraphwayConnection"/> components under its object.
/// <see cref="FindPath"/> queues a request and the answer comes after the frame's updates: each
/// requester (its callback) keeps only its newest request, so a route asked for every frame never
/// falls behind. An answer refills the requester's own <see cref="GraphwayPath"/>, or is null when no
/// way joins the two points.
/// </summary>
public sealed class Graphway : Behaviour
{
    sealed class Request
    {
        public Vector3 Origin, Target;
        public bool Pending;
        public readonly GraphwayPath Path = new();
    }

    readonly Dictionary<Action<GraphwayPath?>, Request> _requests = new();
    readonly List<Action<GraphwayPath?>> _order = new();
    readonly List<Vector3> _scratch = new();
    GraphwayGraph? _graph;

    /// <summary>The built graph (built on first use if asked for before the first frame).</summary>
    public GraphwayGraph Graph => _graph ??= Build();

    /// <summary>Answers given so far.</summary>
    public int Answers { get; private set; }

    /// <summary>The scene's path finder, or null.</summary>
    public static Graphway? Of(Engine engine) => engine.FindObjectOfType<Graphway>();

    protected internal override void Start() => _graph ??= Build();

    GraphwayGraph Build()
    {
        var nodes = GetComponentsInChildren<IGraphwayNode>(includeInactive: true);
        var connections = GetComponentsInChildren<IGraphwayConnection>(includeInactive: true);
        return new GraphwayGraph(nodes, connections, Engine.Log);
    }

    /// <summary>
    /// Asks for a route between two world positions; <paramref name="callback"/> is called once with
    /// the answer to the newest request it made, after this frame's updates. Pass the same delegate
    /// instance each time (a cached one), or every call counts as a new requester.
    /// </summary>
    public void FindPath(Vector3 origin, Vector3 targetPosition, Action<GraphwayPath?> callback)
    {
        if (!_requests.TryGetValue(callback, out var request))
        {
            request = new Request();
            _requests[callback] = request;
            _order.Add(callback);
        }
        request.Origin = origin;
        request.Target = targetPosition;
        request.Pending = true;
    }

    protected internal override void LateUpdate() => AnswerPending();

    /// <summary>Answers every waiting request, oldest requester first.</summary>
    public void AnswerPending()
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var callback = _order[i];
            var request = _requests[callback];
            if (!request.Pending) continue;
            request.Pending = false;
            Answers++;
            if (Graph.FindRoute(request.Origin, request.Target, _scratch))
            {
                request.Path.Fill(_scratch);
                callback(request.Path);
            }
            else callback(null);
        }
    }

    /// <summary>Forgets a requester (its pending request is dropped).</summary>
    public void Forget(Action<GraphwayPath?> callback)
    {
        if (_requests.Remove(callback)) _order.Remove(callback);
    }
}
