using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// A tile-edge sensor (its trigger object is tagged "Sensor"): the player entering it starts the
/// tile change toward the next tile in the travel direction, whichever end of the tile it sits at.
/// <see cref="sensorID"/> only chooses where the vehicle arrives (2: first teleport point, 1: second).
/// </summary>
public sealed class SceneLoader : Behaviour, ITriggerHandler
{

    /// <summary>Scene: which end of the tile, 1 (−X) or 2 (+X).</summary>
    public int sensorID;
    public bool Forward = true;
    public string currentScene = "";
    public string nextScene = "";
    public int currentSceneID;
    public int nextSceneID;
    public GameManager? gameManager;

    protected override void Start()
    {
        gameManager = Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        if (gameManager is null) Engine.Log.Warning($"SceneLoader on '{Name}': no GameManager; this sensor changes no tile.");
        else Forward = gameManager.Forward;
        currentScene = GameObject.Scene.Name;
        currentSceneID = TileNames.OfScene(this);
        nextSceneID = currentSceneID + (Forward ? 1 : -1);
        nextScene = TileNames.SceneName(nextSceneID);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player) || gameManager is null || !IsActiveAndEnabled) return;
        StartRoutine(gameManager.LoadSceneSpawn(currentScene, nextScene, sensorID));
    }
}
