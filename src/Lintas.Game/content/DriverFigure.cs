using System.Numerics;
using Lintas.Control;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The driver in a road vehicle's seat: a torso, and arms whose hands hold the steering wheel and
/// go round it with the steering (an animator blend on "Steer": 0 full left, 0.5 ahead, 1 full right).
/// </summary>
internal static class DriverFigure
{
    public const string ArmsPath = "Arms";
    /// <summary>How far round the wheel the hands go at full lock either way, in degrees.</summary>
    public const float HandTurn = 60f;

    static readonly Material Shirt = new("Driver shirt", new ColorRgba(60, 92, 150));
    static readonly Material Skin = new("Driver skin", new ColorRgba(196, 150, 112));
    static readonly Mesh Box = MeshKit.Box(1f);

    static AnimationClip Pose(string name, float turn) =>
        new AnimationClip(name).AddRotation(ArmsPath, (0f, new Vector3(0f, 0f, turn)), (1f, new Vector3(0f, 0f, turn)));

    static readonly Lazy<(AnimationClip Left, AnimationClip Ahead, AnimationClip Right)> Poses = new(() =>
        (Pose("Steer left", HandTurn), Pose("Steer ahead", 0f), Pose("Steer right", -HandTurn)));

    /// <summary>Seats a driver under <paramref name="wheel"/> (the steering wheel's object, whose local Z is its axis).</summary>
    public static GameObject Add(GameObject root, Transform wheel, float eyeY)
    {
        var figure = root.CreateChild("Sopir");
        var at = wheel.LocalPosition;
        figure.Transform.LocalPosition = new Vector3(at.X, 0f, at.Z);
        var torso = figure.CreateChild("Torso");
        torso.Transform.LocalPosition = new Vector3(0f, eyeY - 0.6f, -0.75f);
        torso.Transform.LocalScale = new Vector3(0.42f, 0.6f, 0.26f);
        Paint(torso, Shirt);

        // The arms' pivot is the wheel's hub, turned as the wheel is, so turning it about Z takes the hands round the rim.
        var arms = figure.CreateChild(ArmsPath);
        arms.Transform.LocalPosition = new Vector3(0f, at.Y, 0f);
        arms.Transform.LocalRotation = wheel.LocalRotation;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var hand = arms.CreateChild(side < 0f ? "Hand left" : "Hand right");
            hand.Transform.LocalPosition = new Vector3(side * 0.17f, 0f, 0f);
            hand.Transform.LocalScale = new Vector3(0.07f, 0.07f, 0.07f);
            Paint(hand, Skin);
            var arm = arms.CreateChild(side < 0f ? "Arm left" : "Arm right");
            arm.Transform.LocalPosition = new Vector3(side * 0.2f, -0.05f, -0.25f);
            arm.Transform.LocalRotation = GameMath.Euler(-20f, 0f, 0f);
            arm.Transform.LocalScale = new Vector3(0.09f, 0.09f, 0.5f);
            Paint(arm, Shirt);
        }

        var animator = figure.AddComponent<Animator>();
        var (left, ahead, right) = Poses.Value;
        animator.AddState("Drive", ahead).AddBlend(DriverControllerScript.SteerParameter, 0f, left)
            .AddBlend(DriverControllerScript.SteerParameter, 0.5f, ahead)
            .AddBlend(DriverControllerScript.SteerParameter, 1f, right);
        animator.SetFloat(DriverControllerScript.SteerParameter, 0.5f);
        figure.AddComponent<DriverControllerScript>();
        return figure;
    }

    static void Paint(GameObject go, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = material;
    }
}
