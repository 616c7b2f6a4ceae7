using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>Switches on the junction set that matches the driving side, before its first frame.</summary>
public sealed class TrafficLightManager : Behaviour
{
    public GameObject? PerempatanKiri;
    public GameObject? PerempatanKanan;
    public GameManager? gameManager;

    protected override void Start()
    {
        gameManager = Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        bool kanan = gameManager is { lajurTraffic: LajurTraffic.LajurKanan };
        PerempatanKiri?.SetActive(!kanan);
        PerempatanKanan?.SetActive(kanan);
    }
}
