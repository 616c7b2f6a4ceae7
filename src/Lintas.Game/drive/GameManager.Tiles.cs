using System.Collections;
using Lintas.Control;
using Lintas.Platform;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    /// <summary>Routine: loads the first tile (unless it is already loaded) and takes its tile data object.</summary>
    public IEnumerator LoadSceneAwal(string terrain)
    {
        if (!Engine.Scenes.IsLoaded(terrain))
        {
            async = Engine.Scenes.LoadSceneAsync(terrain, additive: true);
            while (!async.IsDone)
            {
                if (loadingBar is not null) loadingBar.FillAmount = async.Progress;
                yield return null;
            }
        }
        TakeTileData(TileNames.SceneName(posisiX) + " Data");
        EndLoadingScreen();
    }

    /// <summary>
    /// Routine: changes the current tile. Started by a tile-edge sensor of the tile being left (or by
    /// the vehicle); everything after the load runs in one frame, so it completes although the
    /// scene of whoever started it is being unloaded.
    /// </summary>
    public IEnumerator LoadSceneSpawn(string currentScene, string nextScene, int sensorID)
    {
        double step = Forward ? 1 : -1;
        posisiZ += step;
        StartRoutine(ScreenFadeIn(0.5f));
        yield return new WaitForSeconds(1f);

        CanvasLoading?.SetActive(true);
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();

        async = Engine.Scenes.LoadSceneAsync(nextScene, additive: true);
        while (!async.IsDone)
        {
            if (loadingBar is not null) loadingBar.FillAmount = async.Progress;
            yield return null;
        }

        if (async.Error is not null || !TakeTileData(nextScene + " Data"))
        {
            // Unloading the tile under the vehicle with nothing to move it to would drop it into
            // the void: stay on the current tile instead.
            Engine.Log.Error($"GameManager: tile change to '{nextScene}' failed ({async.Error ?? "no tile data"}); staying in '{currentScene}'.");
            posisiZ -= step;
            if (Engine.Scenes.IsLoaded(nextScene)) Engine.Scenes.UnloadSceneAsync(nextScene);
            EndLoadingScreen();
            yield break;
        }

        (cameraControl as ICameraFollow)?.CameraFollow();

        if (player is not null && !player.IsDestroyed)
        {
            var target = sensorID switch { 2 => Teleport1, 1 => Teleport2, _ => null };
            var t = player.Transform;
            // A road vehicle goes on along its road to the teleport point's place; a train is put on the point.
            if (target is null) { }
            else if (player.GetComponent<IWagonRespawn>() is null && roadShift is not null
                && roadShift.TryShift(t.Position, t.Rotation, target.Position.X, out var shifted, out var turned))
            {
                // The motion turns with the road, or the vehicle would slide off it sideways.
                var turn = turned * System.Numerics.Quaternion.Inverse(t.Rotation);
                t.SetPositionAndRotation(shifted, turned);
                if (player.GetComponent<Rigidbody>() is { IsKinematic: false } body)
                    body.Velocity = System.Numerics.Vector3.Transform(body.Velocity, turn);
            }
            else t.SetPositionAndRotation(target.Position, target.Rotation);
        }

        if (Engine.Scenes.IsLoaded(currentScene)) Engine.Scenes.UnloadSceneAsync(currentScene);
        if (player is not null && !player.IsDestroyed) drivenVehicle?.Wagons?.SpawnWagon();
        RequestInterstitial();
        EndLoadingScreen();
        GameInput.Zero();
    }

    bool TakeTileData(string dataName)
    {
        var data = Engine.Find(dataName);
        if (data is null || data.Transform.ChildCount < 3)
        {
            Engine.Log.Error($"GameManager: tile data object '{dataName}' is missing or has fewer than three children.");
            return false;
        }
        Esquina = data.Transform;
        Teleport1 = Esquina.GetChild(0);
        Teleport2 = Esquina.GetChild(1);
        CinematicParent = Esquina.GetChild(2);
        CinematicRoadParent = Esquina.ChildCount > 3 ? Esquina.GetChild(3) : null;
        return true;
    }

    void EndLoadingScreen()
    {
        if (loadingBar is not null) loadingBar.FillAmount = 0f;
        CanvasLoading?.SetActive(false);
        StartRoutine(ScreenFadeOut(0.5f));
    }
}
