using System.Numerics;

namespace Lintas.Platform;

/// <summary>Where the four wheels of a car sit and how they are sprung, in the car body's frame.</summary>
public readonly record struct FourWheelLayout(float HalfTrack, float FrontAxle, float RearAxle, float Height, float Radius)
{
    public float SuspensionDistance { get; init; } = 0.3f;
    public float Spring { get; init; } = 35000f;
    public float Damper { get; init; } = 4500f;
    public float WheelMass { get; init; } = 20f;
    /// <summary>Stiffness of the front and rear anti-roll bars; zero leaves them out.</summary>
    public float AntiRoll { get; init; } = 8000f;

    /// <summary>Springs that hold a car of <paramref name="mass"/> a third of the way into their travel, damped to a quick settle.</summary>
    public FourWheelLayout SprungFor(float mass, float gravity = 9.81f)
    {
        float corner = mass / 4f;
        float spring = corner * gravity / (SuspensionDistance / 3f);
        float damper = 2f * 0.6f * MathF.Sqrt(spring * corner);
        return this with { Spring = spring, Damper = damper };
    }
}

/// <summary>Builds the usual four wheels of a car under its body object.</summary>
public static class FourWheels
{
    /// <summary>
    /// Adds child objects "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" with a <see cref="WheelCollider"/> each
    /// (in that order), and an <see cref="AntiRollBar"/> per axle on <paramref name="body"/> when the layout
    /// asks for them. Call while the body object is being built (inactive), before or after its Rigidbody.
    /// </summary>
    public static WheelCollider[] Add(GameObject body, in FourWheelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(body);
        var l = layout;
        var wheels = new[]
        {
            Wheel(body, "Wheel FL", new Vector3(-l.HalfTrack, l.Height, l.FrontAxle), l),
            Wheel(body, "Wheel FR", new Vector3(l.HalfTrack, l.Height, l.FrontAxle), l),
            Wheel(body, "Wheel RL", new Vector3(-l.HalfTrack, l.Height, l.RearAxle), l),
            Wheel(body, "Wheel RR", new Vector3(l.HalfTrack, l.Height, l.RearAxle), l),
        };
        if (l.AntiRoll > 0f)
        {
            for (int axle = 0; axle < 2; axle++)
            {
                var bar = body.AddComponent<AntiRollBar>();
                bar.Left = wheels[axle * 2];
                bar.Right = wheels[axle * 2 + 1];
                bar.Stiffness = l.AntiRoll;
            }
        }
        return wheels;
    }

    /// <summary>
    /// One more axle of the layout's wheels at <paramref name="axleZ"/> (a lorry's second rear axle), left then
    /// right, with its own anti-roll bar when the layout asks for them; driven and braked like the axle it follows.
    /// </summary>
    public static WheelCollider[] AddAxle(GameObject body, in FourWheelLayout layout, float axleZ, string leftName, string rightName)
    {
        ArgumentNullException.ThrowIfNull(body);
        var l = layout;
        var wheels = new[]
        {
            Wheel(body, leftName, new Vector3(-l.HalfTrack, l.Height, axleZ), l),
            Wheel(body, rightName, new Vector3(l.HalfTrack, l.Height, axleZ), l),
        };
        if (l.AntiRoll > 0f)
        {
            var bar = body.AddComponent<AntiRollBar>();
            (bar.Left, bar.Right, bar.Stiffness) = (wheels[0], wheels[1], l.AntiRoll);
        }
        return wheels;
    }

    static WheelCollider Wheel(GameObject body, string name, Vector3 at, in FourWheelLayout l)
    {
        var go = body.CreateChild(name);
        go.Transform.LocalPosition = at;
        var w = go.AddComponent<WheelCollider>();
        w.Radius = l.Radius;
        w.SuspensionDistance = l.SuspensionDistance;
        w.Spring = l.Spring;
        w.Damper = l.Damper;
        w.Mass = l.WheelMass;
        return w;
    }
}
