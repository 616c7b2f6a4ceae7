using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>Switches the driving scene's traffic and cinematic content on when it is created.</summary>
public sealed class ContentManager : Behaviour
{
    public GameObject? Traffic;
    public GameObject? Cinematic;

    protected override void Awake()
    {
        Traffic?.SetActive(true);
        Cinematic?.SetActive(true);
    }
}
