using Lintas.Drive;
using Lintas.Platform;
using StbImageSharp;

namespace Lintas.Menu;

// The stored gallery image of the shown vehicle, put back on its body and glass.
public sealed partial class MenuManager
{
    /// <summary>Largest gallery file read; a bigger one is left alone rather than stalling the menu.</summary>
    public const long MaxImageBytes = 32L * 1024 * 1024;

    public void ManagemenLivery()
    {
        if (ID < 0 || ID >= VehicleCount) return;
        string key = StoreKeys.Gambar(ID);
        if (!Settings.HasKey(key)) return;
        string path = Settings.GetString(key);
        var texture = LoadPicture(path, Engine.Device, Engine.Log);
        // A picture that can no longer be read leaves the body as it is.
        if (texture is null) return;
        if (ID < vehicleMaterial.Count) vehicleMaterial[ID].MainTexture = texture;
        if (ID < kacaMaterial.Count) kacaMaterial[ID].MainTexture = texture;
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
