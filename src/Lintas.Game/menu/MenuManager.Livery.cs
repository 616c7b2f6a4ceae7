using System.Globalization;
using Lintas.Drive;
using Lintas.Platform;
using StbImageSharp;

namespace Lintas.Menu;

// Liveries: preview, buy, reward, reset, the gallery picture and the rim paint of the shown vehicle.
public sealed partial class MenuManager
{
    public const string LiveryPrefix = "Livery/Livery-";
    public const int LiveryPrice = 2000;

    /// <summary>Largest gallery file read; a bigger one is left alone rather than stalling the menu.</summary>
    public const long MaxImageBytes = 32L * 1024 * 1024;

    /// <summary>The rim colour picker of the customisation screen.</summary>
    public Platform.Sdk.ColorPicker? picker;

    /// <summary>One line under the livery grid that says why a picture was not put on.</summary>
    public Text? LiveryStatus;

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
            Engine.Log.Debug("Benar");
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
        RewardedLivery = true;
        if (rewardedAd is not null) rewardedAd.Show();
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
        string path = Settings.GetString(key);
        var texture = LoadPicture(path, Engine.Device, Engine.Log);
        // A picture that can no longer be read leaves the body as it is.
        if (texture is null) return;
        PutOnBody(texture);
    }

    /// <summary>
    /// Puts the shown vehicle's stored look back on its materials: its gallery picture, else its
    /// bought livery, else its factory texture. Run when the vehicle is shown and when the
    /// customisation screen is left, so a livery only previewed never reaches the driving scene.
    /// </summary>
    public void RestoreLook()
    {
        if (ID < 0 || ID >= VehicleCount) return;
        if (Settings.HasKey(StoreKeys.Gambar(ID)) && LoadPicture(Settings.GetString(StoreKeys.Gambar(ID)), Engine.Device, Engine.Log) is { } picture)
        {
            PutOnBody(picture);
            return;
        }
        int bought = Settings.GetInt(StoreKeys.Livery(ID));
        var livery = bought > 0 ? Engine.Resources.Load<Texture>(LiveryPrefix + bought.ToString(CultureInfo.InvariantCulture)) : null;
        if (livery is null && ID < vehicleLivery.Count) livery = vehicleLivery[ID];
        if (livery is not null) PutOnBody(livery);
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
        RestoreLook();
        LiveryShop?.SetActive(false);
        if (Engine.FindWithTag(PlayerTag) is { } car)
            foreach (var holder in car.GetComponents<PartHolder>()) holder.ShowStored();
    }

    /// <summary>Reads and decodes a picture file in managed code, at its own size; null (logged) when it cannot.</summary>
    internal static Texture? LoadPicture(string path, DeviceServices device, Log log)
    {
        if (path.StartsWith("file://", StringComparison.Ordinal)) path = path["file://".Length..];
        if (path.Length == 0) return null;
        var bytes = device.ReadFile(path, MaxImageBytes);
        if (bytes is null) return null;
        try
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data, System.IO.Path.GetFileName(path));
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            log.Warning($"The picture '{path}' could not be decoded: {ex.Message}");
            return null;
        }
    }
}
