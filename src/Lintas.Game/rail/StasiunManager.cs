using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// The station strip of the train screen: shows the stations of the trip and turns each green once
/// the train has reached its tile. Entry k of <see cref="Stasiuns"/> is the station of tile k
/// (1..16; entry 0 unused). Main thread only.
/// </summary>
public sealed class StasiunManager : Behaviour
{
    public static readonly ColorRgba Reached = ColorRgba.Green;

    public GameManager? gameManager;
    /// <summary>Origin tile.</summary>
    public double posisiX;
    /// <summary>Destination tile.</summary>
    public double posisiY;
    /// <summary>Current tile seen in the previous frame.</summary>
    public double _posisiZ;
    /// <summary>Current tile.</summary>
    public double posisiZ;
    public bool Forward;
    /// <summary>Scene: the station entries by tile number, at least 17 (entry 0 unused).</summary>
    public List<GameObject?> Stasiuns = new();
    public Text? nextStation;

    protected override void Start()
    {
        gameManager = Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        if (gameManager is null)
        {
            Engine.Log.Warning($"StasiunManager on '{Name}': no GameManager; the station strip stays as built.");
            return;
        }
        Forward = gameManager.Forward;
        posisiX = gameManager.posisiX;
        posisiY = gameManager.posisiY;
        posisiZ = _posisiZ = gameManager.posisiZ;
        if (Stasiuns.Count < 17)
            Engine.Log.Error($"StasiunManager on '{Name}': {Stasiuns.Count} station entries, tiles 1..16 need 17; the missing ones are skipped.");

        double low = Forward ? posisiX : posisiY, high = Forward ? posisiY : posisiX;
        for (int k = 1; k <= 16; k++)
        {
            var entry = Entry(k);
            if (entry is null || k < low || k > high) continue;
            entry.SetActive(true);
            if (k == posisiX) Colour(entry);
            if (k == high && entry.Transform.ChildCount > 1) entry.Transform.GetChild(1).GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (gameManager is null || gameManager.IsDestroyed) return;
        posisiZ = gameManager.posisiZ;
        if (posisiZ == _posisiZ) return;
        if (posisiZ >= 1 && posisiZ <= 16 && posisiZ == Math.Floor(posisiZ) && Entry((int)posisiZ) is { } entry) Colour(entry);
        _posisiZ = posisiZ;
    }

    GameObject? Entry(int k) => k < Stasiuns.Count && Stasiuns[k] is { IsDestroyed: false } e ? e : null;

    static void Colour(GameObject entry)
    {
        if (entry.GetComponent<Image>() is { } image) image.Color = Reached;
    }
}
