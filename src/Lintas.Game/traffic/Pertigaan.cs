using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// A three-way junction's fixed-time lights: ten seconds of green per approach in turn, three seconds
/// of all red after the first two; approach 3's green runs straight into approach 1's. 36 seconds a cycle; each green ends in two
/// seconds of amber, as at a four-way junction.
/// </summary>
public sealed class Pertigaan : Behaviour
{
    public const float Cycle = 36f;

    public GameObject? Merah1, Hijau1, Merah2, Hijau2, Merah3, Hijau3;
    public float timer;
    /// <summary>Amber lamps of the three approaches; optional.</summary>
    public GameObject? Kuning1, Kuning2, Kuning3;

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
        bool amber = SignalPhase.IsAmber(green, timer);
        SignalPhase.Set(Merah1, Hijau1, Kuning1, green == 1, amber);
        SignalPhase.Set(Merah2, Hijau2, Kuning2, green == 2, amber);
        SignalPhase.Set(Merah3, Hijau3, Kuning3, green == 3, amber);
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
