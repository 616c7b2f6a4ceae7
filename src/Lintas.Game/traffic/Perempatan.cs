using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// A four-way junction's fixed-time lights: ten seconds of green per approach in turn, three seconds
/// of all red between the first three, 49 seconds a cycle.
/// </summary>
public sealed class Perempatan : Behaviour
{
    public const float Cycle = 49f;

    public GameObject? Merah1, Hijau1, Merah2, Hijau2, Merah3, Hijau3, Merah4, Hijau4;
    public float timer;

    protected override void Update() => Step(Engine.Time.DeltaTime);

    /// <summary>Advances the cycle by <paramref name="dt"/> and sets the lamps; at the end the timer restarts and the lamps stay for this frame.</summary>
    public void Step(float dt)
    {
        timer += dt;
        if (timer >= Cycle)
        {
            timer = 0f;
            return;
        }
        int green = GreenApproach(timer);
        Set(Merah1, Hijau1, green == 1);
        Set(Merah2, Hijau2, green == 2);
        Set(Merah3, Hijau3, green == 3);
        Set(Merah4, Hijau4, green == 4);
    }

    /// <summary>The approach that has green at <paramref name="t"/> seconds into the cycle; 0 for all red.</summary>
    public static int GreenApproach(float t) => t switch
    {
        < 10f => 1,
        < 13f => 0,
        < 23f => 2,
        < 26f => 0,
        < 36f => 3,
        < 39f => 0,
        _ => 4,
    };

    internal static void Set(GameObject? merah, GameObject? hijau, bool green)
    {
        merah?.SetActive(!green);
        hijau?.SetActive(green);
    }
}
