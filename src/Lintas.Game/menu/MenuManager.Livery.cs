using System.Collections;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

// The stored gallery image of the shown vehicle, put back on its body and glass.
public sealed partial class MenuManager
{
    /// <summary>The picture load started last, for tests to wait on; null before any.</summary>
    internal Task<PictureResult>? PendingPicture { get; private set; }

    public void ManagemenLivery()
    {
        if (ID < 0 || ID >= VehicleCount) return;
        string key = StoreKeys.Gambar(ID);
        if (!Settings.HasKey(key)) return;
        string stored = Settings.GetString(key);
        string path = stored.StartsWith("file://", StringComparison.Ordinal) ? stored["file://".Length..] : stored;
        if (path.Length == 0) return;
        // Decoding runs on a worker so a broken or huge file cannot stall the menu's start.
        var load = PictureLoader.LoadAsync(path);
        PendingPicture = load;
        StartRoutine(ApplyPicture(load, ID, key, stored));
    }

    IEnumerator ApplyPicture(Task<PictureResult> load, int id, string key, string stored)
    {
        while (!load.IsCompleted) yield return null;
        var result = load.Result;
        if (!result.Ok)
        {
            // The body keeps the look it has.
            Engine.Log.Warning($"The picture '{stored}' for vehicle {id} could not be loaded: {result.Failure}");
            yield break;
        }
        // A reset or a purchase while the picture was loading wins over it.
        if (!Settings.HasKey(key) || Settings.GetString(key) != stored) yield break;
        if (id < vehicleMaterial.Count) vehicleMaterial[id].MainTexture = result.Picture;
        if (id < kacaMaterial.Count) kacaMaterial[id].MainTexture = result.Picture;
    }
}
