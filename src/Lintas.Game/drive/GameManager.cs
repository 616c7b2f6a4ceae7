using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas.Drive;

/// <summary>
/// The controller of the driving scene "Play", on the object tagged "GameController". Split by
/// concern: start-up (GameManager.Startup.cs), tile changes (.Tiles.cs), screen fades (.Fades.cs)
/// and in-game ads (.Ads.cs). Fields marked "scene" are set by the scene content and never written
/// by code. Main thread only.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    // ---- scene ----------------------------------------------------------------------------

    /// <summary>Loading screen shown while a tile loads.</summary>
    public GameObject? CanvasLoading;
    /// <summary>Fill image of the loading screen: fill = load progress.</summary>
    public Image? loadingBar;
    /// <summary>Full-screen image whose alpha the fades animate.</summary>
    public Image? screenFade;
    public Text? Origin;
    public Text? Destination;

    public GameObject? Spawn1, Spawn2, Spawn3, Spawn4, Spawn5, Spawn6, Spawn7, Spawn8;

    /// <summary>Marker placed at the finish point (a trigger tagged "Finish").</summary>
    public Template? finishObject;
    /// <summary>The player vehicles, indexed by the stored "CarID".</summary>
    public List<Template> Vehicle = new();

    public GameObject? KontrolSetir;
    public GameObject? KontrolTombol;
    public GameObject? TrafficLow;
    public GameObject? TrafficMedium;
    public GameObject? TrafficHight;

    /// <summary>The driving camera; sent back to its follow mode after a tile change when it can be.</summary>
    public Behaviour? cameraControl;

    public GameObject? Rails1, Rails2, Rails3, Rails4, Rails5, Rails6, Rails7, Rails8,
        Rails9, Rails10, Rails11, Rails12, Rails13, Rails14, Rails15, Rails16;

    public LajurTraffic lajurTraffic = LajurTraffic.LajurKiri;

    // ---- code -----------------------------------------------------------------------------

    public GameObject? Spawnpoint;
    public GameObject? finishPoint;
    /// <summary>Origin tile number.</summary>
    public double posisiX;
    /// <summary>Destination tile number.</summary>
    public double posisiY;
    /// <summary>Current tile number.</summary>
    public double posisiZ;
    /// <summary>True when the destination tile is beyond the origin tile toward +X.</summary>
    public bool Forward;
    public GameObject? player;
    /// <summary>The tile load in progress.</summary>
    public SceneLoadOperation? async;
    /// <summary>The current tile data object and its first three children.</summary>
    public Transform? Esquina;
    public Transform? Teleport1;
    public Transform? Teleport2;
    public Transform? CinematicParent;
    /// <summary>The tile data's fourth child, when it has one: camera points beside the roads, for a road vehicle's cinematic view.</summary>
    public Transform? CinematicRoadParent;

    /// <summary>The trip salary (shown by the HUD; tripled by a rewarded ad at the finish).</summary>
    public int TotalGaji;

    // Optional rigs of the player's vehicle, each possibly absent.
    public IWagonRespawn? trainMover;
    public IUnlimitedFuel? fuelSystem;

    // ---- ads --------------------------------------------------------------------------------

    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;
    public IRewardedInterstitialAd? rewardedInterstitialAd;
    public bool rewardedFinish, rewardedTeleport, rewardedfuelunlimited;
    public GameObject? WarningConnection;
    public GameObject? PanelFuelLimit;
    public GameObject? PanelKontrol;

    /// <summary>The spawn point of city 1..8, or null for any other number.</summary>
    public GameObject? SpawnOf(int city) => city switch
    {
        1 => Spawn1, 2 => Spawn2, 3 => Spawn3, 4 => Spawn4,
        5 => Spawn5, 6 => Spawn6, 7 => Spawn7, 8 => Spawn8,
        _ => null,
    };

    /// <summary>The rail object of tile 1..16, or null.</summary>
    public GameObject? RailsOf(int tile) => tile switch
    {
        1 => Rails1, 2 => Rails2, 3 => Rails3, 4 => Rails4, 5 => Rails5, 6 => Rails6, 7 => Rails7, 8 => Rails8,
        9 => Rails9, 10 => Rails10, 11 => Rails11, 12 => Rails12, 13 => Rails13, 14 => Rails14, 15 => Rails15, 16 => Rails16,
        _ => null,
    };

    /// <summary>Sets the rail object of tile 1..16 (scene content).</summary>
    public void SetRails(int tile, GameObject rails)
    {
        switch (tile)
        {
            case 1: Rails1 = rails; break; case 2: Rails2 = rails; break; case 3: Rails3 = rails; break; case 4: Rails4 = rails; break;
            case 5: Rails5 = rails; break; case 6: Rails6 = rails; break; case 7: Rails7 = rails; break; case 8: Rails8 = rails; break;
            case 9: Rails9 = rails; break; case 10: Rails10 = rails; break; case 11: Rails11 = rails; break; case 12: Rails12 = rails; break;
            case 13: Rails13 = rails; break; case 14: Rails14 = rails; break; case 15: Rails15 = rails; break; case 16: Rails16 = rails; break;
            default: throw new ArgumentOutOfRangeException(nameof(tile), "Rails exist for tiles 1..16.");
        }
    }

    /// <summary>Sets the spawn point of city 1..8 (scene content).</summary>
    public void SetSpawn(int city, GameObject spawn)
    {
        switch (city)
        {
            case 1: Spawn1 = spawn; break; case 2: Spawn2 = spawn; break; case 3: Spawn3 = spawn; break; case 4: Spawn4 = spawn; break;
            case 5: Spawn5 = spawn; break; case 6: Spawn6 = spawn; break; case 7: Spawn7 = spawn; break; case 8: Spawn8 = spawn; break;
            default: throw new ArgumentOutOfRangeException(nameof(city), "Cities are 1..8.");
        }
    }
}
