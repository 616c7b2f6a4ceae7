using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The props along the line: telegraph poles, kilometre posts and signals, each one shared mesh so
/// the renderer draws every tile's many copies instanced. Made once (any thread).
/// </summary>
internal static class LinesideKit
{
    /// <summary>How far apart the telegraph poles stand, and how far from the rail on the −Z side.</summary>
    public const float PoleSpacing = 60f, PoleSide = -10.5f;
    /// <summary>Kilometre posts stand on the +Z side, just off the ballast; signals a little farther out.</summary>
    public const float PostSide = 3.6f, SignalSide = 4f;
    /// <summary>Signals guard each station this far out along the rail.</summary>
    public const float SignalFromStation = 420f;
    public const float PlateHeight = 1.35f;
    /// <summary>A board warns of a level crossing this far out along the rail on each side, before the crossing's own sensor.</summary>
    public const float CrossingBoardDistance = 380f;

    static readonly ColorRgba Wood = new(104, 80, 58), White = new(236, 236, 230), Black = new(30, 30, 32), Grey = new(120, 124, 128);

    public static readonly Mesh TelegraphPole = MakePole();
    public static readonly Mesh KilometrePost = MakePost();
    public static readonly Mesh SignalMast = MakeMast();
    public static readonly Mesh SignalLamps = MakeLamps();
    public static readonly Mesh CrossingBoard = MakeCrossingBoard();

    /// <summary>The lamp of a clear signal: it glows by day and by night.</summary>
    public static readonly Material SignalGreen = new("Signal green", new ColorRgba(40, 220, 90)) { EmissionColor = new ColorRgba(40, 230, 90) };

    static Mesh MakePole()
    {
        var b = new ShapeBuilder();
        b.Box(new(-0.11f, -1.2f, -0.11f), new(0.11f, 7.5f, 0.11f), Wood);
        b.Box(new(-0.08f, 6.8f, -0.9f), new(0.08f, 7.0f, 0.9f), Wood);
        foreach (float z in (ReadOnlySpan<float>)[-0.75f, -0.3f, 0.3f, 0.75f])
            b.Box(new(-0.05f, 7.0f, z - 0.05f), new(0.05f, 7.2f, z + 0.05f), White);
        return b.Finish("Telegraph pole");
    }

    static Mesh MakePost()
    {
        var b = new ShapeBuilder();
        b.Box(new(-0.08f, -1.0f, -0.08f), new(0.08f, 1.0f, 0.08f), White);
        // The plate faces along the rail both ways.
        b.Box(new(-0.04f, 1.0f, -0.35f), new(0.04f, 1.7f, 0.35f), White);
        b.Box(new(-0.05f, 1.0f, -0.37f), new(0.05f, 1.04f, 0.37f), Black);
        return b.Finish("Kilometre post");
    }

    static Mesh MakeMast()
    {
        var b = new ShapeBuilder();
        b.Box(new(-0.12f, -1.0f, -0.12f), new(0.12f, 5.6f, 0.12f), Grey);
        // A head with a lamp each way along the rail, a shade over each and a white-black target board.
        b.Box(new(-0.3f, 5.6f, -0.3f), new(0.3f, 6.8f, 0.3f), Black);
        b.Box(new(-0.04f, 4.2f, -0.5f), new(0.04f, 5.2f, 0.5f), White);
        b.Box(new(-0.05f, 4.6f, -0.52f), new(0.05f, 4.8f, 0.52f), Black);
        return b.Finish("Signal mast");
    }

    /// <summary>
    /// A tall post with a white board facing along the rail both ways, a red rim and a black cross
    /// on it: a level crossing ahead, sound the horn.
    /// </summary>
    static Mesh MakeCrossingBoard()
    {
        var b = new ShapeBuilder();
        var red = new ColorRgba(200, 30, 30);
        b.Box(new(-0.08f, -1.0f, -0.08f), new(0.08f, 3.0f, 0.08f), White);
        b.Box(new(-0.05f, 2.9f, -0.62f), new(0.05f, 4.1f, 0.62f), red);
        b.Box(new(-0.07f, 3.0f, -0.52f), new(0.07f, 4.0f, 0.52f), White);
        foreach (float turn in (ReadOnlySpan<float>)[0.785f, -0.785f])
            b.Add(MeshKit.Box(new System.Numerics.Vector3(0.16f, 1.2f, 0.16f)),
                System.Numerics.Matrix4x4.CreateRotationX(turn) * System.Numerics.Matrix4x4.CreateTranslation(0f, 3.5f, 0f), Black);
        return b.Finish("Crossing board");
    }

    static Mesh MakeLamps()
    {
        var b = new ShapeBuilder();
        foreach (float x in (ReadOnlySpan<float>)[-0.32f, 0.3f])
            b.Box(new(x, 6.05f, -0.16f), new(x + 0.02f, 6.45f, 0.16f), ColorRgba.White);
        return b.Finish("Signal lamps");
    }
}
