using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// A three-way junction's fixed-time lights: ten seconds of green per approach in turn, three seconds
/// of all red after the first two; approach 3's green runs straight into approach 1's. 36 seconds a cycle.
/// </summary>
public sealed class Pertigaan : Behaviour
{
    public const float Cycle = 36f;

    public GameObject? Merah1, Hijau1, Merah2, Hijau2, Merah3, Hijau3;
    public float timer;

    protected override void Update() => Step(Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        timer += dt;
        if (timer >= Cycle)
        {
            timer = 0f;
            return;
        }
        int green = GreenApproach(timer);
        Perempatan.Set(Merah1, Hijau1, green == 1);
        Perempatan.Set(Merah2, Hijau2, green == 2);
        Perempatan.Set(Merah3, Hijau3, green == 3);
    }

    public static int GreenApproach(float t) => t switch
    {
        < 10f => 1,
        < 13f => 0,
        < 23f => 2,
        < 26f => 0,
        _ => 3,
    };
}
