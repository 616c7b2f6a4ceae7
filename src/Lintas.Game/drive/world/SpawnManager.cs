using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// On a vehicle whose colliders are not tagged "Player": entering a tile-edge sensor starts the
/// tile change that sensor describes, run by the vehicle. A vehicle uses this or the tag, never both.
/// </summary>
public sealed class SpawnManager : Behaviour, ITriggerHandler
{
    public string currentScene = "";
    public string nextScene = "";
    public int sensorID;
    /// <summary>The sensor last entered.</summary>
    public GameObject? Tanda;
    public GameManager? gameManager;

    protected override void Start()
    {
        gameManager = Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        if (gameManager is null) Engine.Log.Warning($"SpawnManager on '{Name}': no GameManager; sensors change no tile.");
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Sensor) || gameManager is null || !IsActiveAndEnabled) return;
        var loader = other.GetComponent<SceneLoader>() ?? other.GetComponentInParent<SceneLoader>();
        if (loader is null)
        {
            Engine.Log.Warning($"SpawnManager: sensor '{other.Name}' has no SceneLoader.");
            return;
        }
        Tanda = other.GameObject;
        currentScene = loader.currentScene;
        nextScene = loader.nextScene;
        sensorID = loader.sensorID;
        StartRoutine(gameManager.LoadSceneSpawn(currentScene, nextScene, sensorID));
    }
}
