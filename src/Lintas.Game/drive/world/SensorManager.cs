/*
 * Takes the tile number from the scene's name once, at start, and acts only on the two end tiles;
 * there the sensor goes off before PlaceBlocker runs, so it is off even when no template is set.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>Closes the world's ends: tile 1 loses its −X sensor and tile 8 its +X sensor, each to a blocker.</summary>
public sealed class SensorManager : Behaviour
{
    public const int FirstTile = 1;
    public const int LastTile = 8;
    /// <summary>
    /// In this object's local space, not world coordinates: PlaceBlocker parents the blocker here
    /// and sets its local position.
    /// </summary>
    public static readonly Vector3 FirstTileBlocker = new(180f, 100f, 1000f);
    public static readonly Vector3 LastTileBlocker = new(1850f, 100f, 1000f);

    public GameObject? Sensor1;
    public GameObject? Sensor2;
    public Template? Blocker;
    public GameObject? blocker1;
    public string currentScene = "";

    protected override void Start()
    {
        currentScene = GameObject.Scene.Name;
        // "Terrain 8" gives 8; a scene that is not a tile gives 0, which matches neither end and
        // changes nothing.
        int tile = TileNames.OfScene(this);
        if (tile == FirstTile)
        {
            Sensor1?.SetActive(false);
            PlaceBlocker(FirstTileBlocker);
        }
        else if (tile == LastTile)
        {
            Sensor2?.SetActive(false);
            PlaceBlocker(LastTileBlocker);
        }
    }

    void PlaceBlocker(Vector3 local)
    {
        if (Blocker is null)
        {
            Engine.Log.Warning($"SensorManager in '{currentScene}': no blocker template; the world's end is open.");
            return;
        }
        blocker1 = Instantiate(Blocker, Transform);
        blocker1.Transform.LocalPosition = local;
    }
}
