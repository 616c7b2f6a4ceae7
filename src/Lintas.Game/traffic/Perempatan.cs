using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// A four-way junction's fixed-time lights: ten seconds of green per approach in turn, three seconds
/// of all red between the first three, 49 seconds a cycle. The last two seconds of each green show
/// amber on the approach's <c>Kuning</c> lamp, where one is set.
/// </summary>
public sealed class Perempatan : Behaviour
{
    public const float Cycle = 49f;

    public GameObject? Merah1, Hijau1, Merah2, Hijau2, Merah3, Hijau3, Merah4, Hijau4;
    public float timer;
    /// <summary>Amber lamps of the four approaches; optional.</summary>
    public GameObject? Kuning1, Kuning2, Kuning3, Kuning4;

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
        bool amber = SignalPhase.IsAmber(green, timer);
        SignalPhase.Set(Merah1, Hijau1, Kuning1, green == 1, amber);
        SignalPhase.Set(Merah2, Hijau2, Kuning2, green == 2, amber);
        SignalPhase.Set(Merah3, Hijau3, Kuning3, green == 3, amber);
        SignalPhase.Set(Merah4, Hijau4, Kuning4, green == 4, amber);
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
}
