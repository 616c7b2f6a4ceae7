using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Game.Tests.Rail;

/// <summary>
/// Small rail scenes: rails of a few points, wagon templates of a given length, a locomotive with its
/// trigger volume and couplings, and the scene controller holding the tile rails. Each test gets a
/// fresh engine and its own stored settings.
/// </summary>
public abstract class RailFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    protected static readonly Quaternion FacingPlusX = GameMath.LookRotation(Vector3.UnitX);
    protected static readonly Quaternion FacingMinusX = GameMath.LookRotation(-Vector3.UnitX);

    readonly ISettingsStore _previous = Settings.Current;
    protected readonly MemorySettingsStore Store = new();
    protected readonly Engine Engine = new();

    protected RailFixture()
    {
        Settings.Current = Store;
        _ = Engine.Physics;
    }

    public void Dispose() => Settings.Current = _previous;

    protected void Frames(int count, Action? beforeEach = null)
    {
        for (int i = 0; i < count; i++)
        {
            beforeEach?.Invoke();
            Engine.Frame(Dt);
        }
    }

    protected static int Seconds(float s) => (int)MathF.Round(s / Dt);

    /// <summary>A rail whose path points are child objects at the given world positions.</summary>
    protected TrainManager Rail(string name, IEnumerable<Vector3> points)
    {
        var go = Engine.CreateObject(name);
        go.SetActive(false);
        var rail = go.AddComponent<TrainManager>();
        int k = 0;
        foreach (var p in points)
        {
            var point = go.CreateChild(name + "-" + k++);
            point.Transform.Position = p;
            rail.pathPoint.Add(point);
        }
        go.SetActive(true);
        return rail;
    }

    protected static IEnumerable<Vector3> Straight(int count, float spacing, float x0 = 0f) =>
        Enumerable.Range(0, count).Select(i => new Vector3(x0 + i * spacing, 0f, 0f));

    /// <summary>A wagon template: a box collider of the given length, a Wagon and its rear coupling at the back end.</summary>
    protected static Template WagonTemplate(string name, float length) => new(name, root =>
    {
        root.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, length);
        var joint = root.CreateChild("BackJoint");
        joint.Transform.LocalPosition = new Vector3(0f, 0f, -length * 0.5f);
        root.AddComponent<Wagon>().BackJoint = joint;
    });

    /// <summary>
    /// A locomotive tagged "Player": a kinematic body with a trigger volume of 3 × 4 × <paramref name="length"/>,
    /// its rear coupling at the back end. <paramref name="setup"/> fills the TrainMover before it wakes.
    /// </summary>
    protected TrainMover Locomotive(Vector3 position, Quaternion rotation, Action<TrainMover>? setup = null, float length = 12f)
    {
        var go = Engine.CreateObject("Loco");
        go.SetActive(false);
        go.Tag = "Player";
        go.Transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var volume = go.AddComponent<BoxCollider>();
        volume.Size = new Vector3(3f, 4f, length);
        volume.IsTrigger = true;
        var joint = go.CreateChild("BackJoint");
        joint.Transform.LocalPosition = new Vector3(0f, 0f, -length * 0.5f);
        var mover = go.AddComponent<TrainMover>();
        mover.BackJoint = joint;
        mover.ParentFolder = Engine.CreateObject("Wagons");
        setup?.Invoke(mover);
        go.SetActive(true);
        return mover;
    }

    /// <summary>The scene controller tagged "GameController" with the trip direction, origin tile and tile rails.</summary>
    protected GameManager Controller(bool forward, double origin, params (int Tile, TrainManager Rail)[] rails)
    {
        var go = Engine.CreateObject("GameManager");
        go.Tag = "GameController";
        var gm = go.AddComponent<GameManager>();
        gm.Forward = forward;
        gm.posisiX = origin;
        gm.posisiZ = origin;
        foreach (var (tile, rail) in rails) SetRails(gm, tile, rail.GameObject);
        return gm;
    }

    static void SetRails(GameManager gm, int tile, GameObject rails)
    {
        switch (tile)
        {
            case 1: gm.Rails1 = rails; break;
            case 2: gm.Rails2 = rails; break;
            case 3: gm.Rails3 = rails; break;
            case 4: gm.Rails4 = rails; break;
            case 16: gm.Rails16 = rails; break;
            default: throw new ArgumentOutOfRangeException(nameof(tile));
        }
    }

    /// <summary>A static trigger box with a tag at a position (a sensor, the finish, a crossing volume).</summary>
    protected BoxCollider TriggerBox(string name, string tag, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var go = parent is null ? Engine.CreateObject(name) : parent.GameObject.CreateChild(name);
        go.Tag = tag;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }
}
