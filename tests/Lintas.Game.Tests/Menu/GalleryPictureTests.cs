using Lintas.Tests.Shared;
using Lintas.Platform;

namespace Lintas.Game.Tests.Menu;

/// <summary>The stored gallery picture put back at the menu's start, from good and hostile files.</summary>
public sealed class GalleryPictureTests : IDisposable
{
    readonly MenuFixture _f = new();
    readonly string _dir = Directory.CreateTempSubdirectory("lintas-gallery-").FullName;

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    void OpenAndFinishThePicture()
    {
        _f.Game.LoadScene("Menu");
        _f.Game.Step(1);
        // The decode runs on a worker; the menu puts the result on at the first frame after it is done.
        _f.Menu.PendingPicture?.Wait();
        _f.StepSeconds(7f);
    }

    [Fact]
    public void A_stored_picture_goes_on_the_body_and_the_glass_scaled_to_1024()
    {
        string path = Path.Combine(_dir, "mine.png");
        File.WriteAllBytes(path, Png(2048, 512));
        _f.Store.SetString("Gambar0", "file://" + path);
        OpenAndFinishThePicture();
        var body = _f.Menu.vehicleMaterial[0].MainTexture as Texture;
        Assert.NotNull(body);
        // Scaled to 1024 on its longer side, then turned upright for the body's faces.
        Assert.Equal(("mine.png", 256, 1024), (body!.Name, body.Width, body.Height));
        Assert.Same(body, _f.Menu.kacaMaterial[0].MainTexture);
    }

    public static TheoryData<string, string> Hostile => new()
    {
        { "cut-jpeg", "truncated JPEG" },
        { "huge-png", "23170×23170" },
        { "folder", "folder" },
        { "missing", "not found" },
        { "device", "device" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_picture_leaves_the_normal_look_and_one_log_line_and_the_start_completes(string kind, string reason)
    {
        if (kind == "device" && OperatingSystem.IsWindows()) return;
        string path = kind switch
        {
            "cut-jpeg" => WriteFile("cut.jpg", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0x00, 0x01]),
            "huge-png" => WriteFile("huge.png", HugePng(23170)),
            "folder" => _dir,
            "missing" => Path.Combine(_dir, "gone.png"),
            _ => "/dev/zero",
        };
        _f.Store.SetString("Gambar0", path);
        OpenAndFinishThePicture();
        var m = _f.Menu;
        Assert.Same(m.vehicleLivery[0], m.vehicleMaterial[0].MainTexture);
        Assert.Same(m.vehicleLivery[0], m.kacaMaterial[0].MainTexture);
        var lines = _f.Game.Log.Texts(LogLevel.Warning).Where(t => t.Contains("could not be loaded")).ToList();
        Assert.Single(lines);
        Assert.Contains(reason, lines[0]);
        // The rest of the start ran: showroom vehicle, labels, title.
        Assert.NotNull(_f.Player);
        Assert.Equal(m.vehicleNames[0], m.vehicleNameText!.Value);
        Assert.Equal(path, _f.Store.GetString("Gambar0"));
    }

    string WriteFile(string name, byte[] bytes)
    {
        string p = Path.Combine(_dir, name);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    internal static byte[] Png(int w, int h) => TestPng.Png(w, h, (_, _) => (0, 0, 0, 0));

    // The header of a picture far too large for memory, with only a few rows of data behind it.
    internal static byte[] HugePng(int side) => TestPng.HugePng(side, rowsPresent: 4);
}
