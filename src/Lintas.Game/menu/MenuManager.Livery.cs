using System.Collections;
using System.Globalization;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

// Liveries: preview, buy, reward, reset, the gallery picture and the rim paint of the shown vehicle.
public sealed partial class MenuManager
{
    public const string LiveryPrefix = "Livery/Livery-";
    public const int LiveryPrice = 2000;

    /// <summary>The picture load started last, for tests to wait on; null before any.</summary>
    internal Task<PictureResult>? PendingPicture { get; private set; }

    /// <summary>The rim colour picker of the customisation screen.</summary>
    public Platform.Sdk.ColorPicker? picker;

    /// <summary>One line under the livery grid that says why a picture was not put on.</summary>
    public Text? LiveryStatus;

    /// <summary>The in-game file browser the gallery picker opens.</summary>
    public Platform.Files.FileBrowser? fileBrowser;

    public const string PickerTitle = "Select a PNG image";
    public const string PickerMime = "image/png";

    bool _paintConnected;
    bool _started;

    public void PasangLivery(int nomor)
    {
        var texture = Engine.Resources.Load<Texture>(LiveryPrefix + nomor.ToString(CultureInfo.InvariantCulture));
        if (texture is null)
        {
            Engine.Log.Warning($"There is no livery {nomor}.");
            return;
        }
        PutOnBody(texture);
        LiveryNumber = nomor;
        if (nomor == Settings.GetInt(StoreKeys.Livery(ID)))
        {
            Engine.Log.Trace("Benar");
            LiveryShop?.SetActive(false);
        }
        else LiveryShop?.SetActive(true);
    }

    public void BeliLivery()
    {
        int money = Settings.GetInt(StoreKeys.Currency);
        if (money <= LiveryPrice)
        {
            Shop?.SetActive(true);
            return;
        }
        Settings.SetInt(StoreKeys.Livery(ID), LiveryNumber);
        Keuangan.DeductCurrency(LiveryPrice);
        Settings.DeleteKey(StoreKeys.Gambar(ID));
        // Bought: offering it again would sell the same livery twice.
        LiveryShop?.SetActive(false);
        ShowLiveryText();
    }

    public void AdsLivery()
    {
        // Without an ad ready nothing would ever come of the press: say so instead.
        if (rewardedAd is { } ad && ad.IsLoaded())
        {
            RewardedLivery = true;
            ad.Show();
        }
        else WarningConnection?.SetActive(true);
    }

    public void ResetLivery()
    {
        if (ID >= 0 && ID < vehicleLivery.Count) PutOnBody(vehicleLivery[ID]);
        Settings.SetInt(StoreKeys.Livery(ID), 0);
        Settings.DeleteKey(StoreKeys.Gambar(ID));
        LiveryShop?.SetActive(false);
        ShowLiveryText();
        SndPlayer.playClick();
    }

    public void CariGambarBody()
    {
        SndPlayer.playClick();
        if (fileBrowser is null) return;
        int id = ID;
        Platform.Sdk.ImagePicker.Pick(fileBrowser, PickerTitle, PickerMime, path => PickedPicture(id, path));
    }

    void PickedPicture(int id, string? path)
    {
        Engine.Log.Trace("Image path: " + path);
        if (string.IsNullOrEmpty(path)) return;
        string name = System.IO.Path.GetFileName(path);
        if (!Platform.Sdk.ImagePicker.Accepts(PickerMime, path))
        {
            ShowStatus($"'{name}' is not a PNG image; the look stays as it was.");
            return;
        }
        ShowStatus($"Loading '{name}'...");
        var load = PictureLoader.LoadAsync(path);
        PendingPicture = load;
        StartRoutine(ApplyPicked(load, id, path, name));
    }

    IEnumerator ApplyPicked(Task<PictureResult> load, int id, string path, string name)
    {
        while (!load.IsCompleted) yield return null;
        var result = load.Result;
        if (!result.Ok)
        {
            Engine.Log.Warning($"The picture '{path}' could not be used: {result.Failure}");
            ShowStatus($"'{name}' could not be used ({result.Failure}); the look stays as it was.");
            yield break;
        }
        var picture = BodyPicture.Upright(result.Picture!);
        if (id < vehicleMaterial.Count) vehicleMaterial[id].MainTexture = picture;
        if (id < kacaMaterial.Count) kacaMaterial[id].MainTexture = picture;
        Settings.SetString(StoreKeys.Gambar(id), path);
        LiveryShop?.SetActive(false);
        ShowStatus($"'{name}' is on the body.");
    }

    void ShowStatus(string line)
    {
        if (LiveryStatus is not null) LiveryStatus.Value = line;
    }

    /// <summary>Connects the rim colour picker to the shown vehicle's rims, once however often it is called.</summary>
    public void StartPaint()
    {
        if (picker is null || _paintConnected) return;
        _paintConnected = true;
        picker.OnValueChanged.AddListener(PaintRims);
    }

    void PaintRims(ColorRgba colour)
    {
        if (ID >= 0 && ID < vehicleRims.Count) vehicleRims[ID].Color = colour;
    }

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
        var picture = BodyPicture.Upright(result.Picture!);
        if (id < vehicleMaterial.Count) vehicleMaterial[id].MainTexture = picture;
        if (id < kacaMaterial.Count) kacaMaterial[id].MainTexture = picture;
    }

    /// <summary>
    /// Puts the shown vehicle's stored look back on its materials: its gallery picture, else its
    /// bought livery, else its factory texture. Run when the vehicle is shown and when the
    /// customisation screen is left, so a livery only previewed never reaches the driving scene.
    /// </summary>
    public void RestoreLook()
    {
        if (ID < 0 || ID >= VehicleCount) return;
        int bought = Settings.GetInt(StoreKeys.Livery(ID));
        var livery = bought > 0 ? Engine.Resources.Load<Texture>(LiveryPrefix + bought.ToString(CultureInfo.InvariantCulture)) : null;
        if (livery is null && ID < vehicleLivery.Count) livery = vehicleLivery[ID];
        if (livery is not null) PutOnBody(livery);
        // A gallery picture goes over it once it has loaded.
        ManagemenLivery();
    }

    void PutOnBody(Texture texture)
    {
        if (ID >= 0 && ID < vehicleMaterial.Count) vehicleMaterial[ID].MainTexture = texture;
        if (ID >= 0 && ID < kacaMaterial.Count) kacaMaterial[ID].MainTexture = texture;
    }

    void ShowLiveryText()
    {
        if (LiveryText is not null) LiveryText.Value = Settings.GetInt(StoreKeys.Livery(ID)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Leaving the customisation screen: what was only previewed goes, the stored look and parts come back.</summary>
    public void LeaveCustom()
    {
        if (!_started) return;
        LiveryShop?.SetActive(false);
        ShowStoredLook();
    }

    /// <summary>The showroom vehicle as stored: livery or picture, fitted parts, camber and air suspension.</summary>
    public void ShowStoredLook()
    {
        RestoreLook();
        if (Engine.FindWithTag(Tags.Player) is not { } car) return;
        foreach (var holder in car.GetComponents<PartHolder>()) holder.ShowStored();
        car.GetComponent<VehicleCamber>()?.ShowStored();
    }
}
