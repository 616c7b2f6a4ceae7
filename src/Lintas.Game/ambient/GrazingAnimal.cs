using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>
/// An animal standing in its field that changes animation every 3 to 5 seconds, to one of
/// <see cref="animNames"/> picked at random, cross-faded in at a random point of it so that
/// neighbours never move in step. With no names it keeps whatever it plays. Main thread only.
/// </summary>
public abstract class GrazingAnimal : Behaviour
{
    public const float MinSeconds = 3f, MaxSeconds = 5f;
    const float FadeLength = 0.1f;

    // One source for every animal: their picks need not repeat, only be uniform.
    static readonly GameRandom s_random = new(9091);

    public float timer;
    public string[] animNames = [];

    Animator? _anim;

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        Tick();
    }

    protected override void Update()
    {
        if (timer >= 0f) timer -= Engine.Time.DeltaTime;
        else Tick();
    }

    public void Tick()
    {
        timer = 0f;
        if (animNames.Length == 0) return;
        SetAnimClip(animNames[s_random.Range(0, animNames.Length)]);
        timer = s_random.Range(MinSeconds, MaxSeconds);
    }

    public void SetAnimClip(string animName) =>
        _anim?.CrossFade(animName, FadeLength, 0, s_random.Value);

    /// <summary>Reseeds the shared picks, so a test sees the same animals every run.</summary>
    internal static void ReseedForTests(int seed) => s_random.Reseed(seed);
}
