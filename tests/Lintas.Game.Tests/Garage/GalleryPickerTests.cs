/*
 * Drives the garage's picture picker from opening the file browser to the texture on the vehicle.
 * The constructor fills a temporary folder with one usable PNG and several files that must be
 * hidden or refused. OpenPicker walks the menu to that folder, and Choose then selects a file,
 * waits for the background load and steps the game so that the result can be applied. The tests
 * compare the body material, the stored path and the status text before and after. One test skips
 * the menu and checks the rotation of a picture pixel by pixel.
 */
using Lintas.Game.Tests.Menu;
using Lintas.Platform;
using Lintas.Platform.Files;

namespace Lintas.Game.Tests.Garage;

/// <summary>Choosing a picture for the body through the in-game file browser, with good and bad files.</summary>
public sealed class GalleryPickerTests : IDisposable
{
    readonly MenuFixture _f = new();
    readonly string _dir = Directory.CreateTempSubdirectory("lintas-picker-").FullName;

    public GalleryPickerTests()
    {
        File.WriteAllBytes(Path.Combine(_dir, "a-wide.png"), GalleryPictureTests.Png(2048, 512));
        File.WriteAllBytes(Path.Combine(_dir, "b-huge.png"), GalleryPictureTests.HugePng(23170));
        // Only the first 60 bytes are kept, so the name and the start of the file look right but
        // the picture data is incomplete.
        File.WriteAllBytes(Path.Combine(_dir, "c-cut.png"), GalleryPictureTests.Png(64, 64)[..60]);
        File.WriteAllText(Path.Combine(_dir, "d-notes.txt"), "not a picture");
        // These three bytes are how a JPEG file starts. Nothing more is needed, as the file is to
        // be refused for its kind.
        File.WriteAllBytes(Path.Combine(_dir, "e-photo.jpg"), [0xFF, 0xD8, 0xFF]);
    }

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    LintasGame Game => _f.Game;
    FileBrowser Browser => _f.Menu.fileBrowser!;
    Text Status => Game.Find("LiveryStatus")!.GetComponent<Text>()!;

    /// <summary>
    /// Navigate works on an open browser, hence the IsOpen check first. The step afterwards gives
    /// the browser a frame before a test reads or clicks its rows.
    /// </summary>
    void OpenPicker()
    {
        _f.Open();
        Game.Click("ButtonGarage");
        Game.Click("ButtonCustom");
        Game.Click("ButtonGallery");
        Assert.True(Browser.IsOpen);
        Assert.True(Browser.Navigate(_dir));
        Game.Step(1);
    }

    /// <summary>
    /// The position in Entries is also the number in the row's name, so the third entry is clicked
    /// as "Row2". PendingPicture is null when no load was started; otherwise it is waited for, and
    /// the two frames after it let the game take up the finished picture.
    /// </summary>
    void Choose(string file)
    {
        int index = Browser.Entries.ToList().FindIndex(e => e.Name == file);
        Assert.True(index >= 0, file + " is not listed");
        Game.Click("Row" + index);
        Game.Click("ChooseButton");
        _f.Menu.PendingPicture?.Wait();
        Game.Step(2);
    }

    [Fact]
    public void The_picker_lists_only_PNG_pictures_under_its_title()
    {
        OpenPicker();
        Assert.Contains(Browser.GetComponentsInChildren<Text>(), t => t.Value == "Select a PNG image");
        Assert.Equal("PNG images", Browser.Filter.Name);
        Assert.Equal(["a-wide.png", "b-huge.png", "c-cut.png"], Browser.Entries.Select(e => e.Name).ToArray());
    }

    [Fact]
    public void A_chosen_picture_goes_on_body_and_glass_at_most_1024_wide_and_is_stored()
    {
        OpenPicker();
        Choose("a-wide.png");
        Assert.False(Browser.IsOpen);
        var body = _f.Menu.vehicleMaterial[0].MainTexture as Texture;
        Assert.NotNull(body);
        // Scaled to 1024 on its longer side, then turned to stand upright on the body's faces.
        Assert.Equal((256, 1024), (body!.Width, body.Height));
        Assert.Same(body, _f.Menu.kacaMaterial[0].MainTexture);
        // The picture is remembered by its path under "Gambar" plus the vehicle number, while the
        // livery number stays 0.
        Assert.Equal(Path.Combine(_dir, "a-wide.png"), _f.Store.GetString("Gambar0"));
        Assert.Equal(0, _f.Store.GetInt("Livery0"));
        Assert.Equal(4000, _f.Store.GetInt("Currency"));
        Assert.Contains(Game.Log.Texts(), t => t == "Image path: " + Path.Combine(_dir, "a-wide.png"));
        Assert.Contains("on the body", Status.Value);
        // Still there after leaving the screen: it is the stored look now.
        Game.Click("BackCustom");
        // Leaving the screen may start loading the stored picture again, so the check waits for
        // that as well.
        _f.Menu.PendingPicture?.Wait();
        Game.Step(2);
        Assert.Equal((256, 1024), (((Texture)_f.Menu.vehicleMaterial[0].MainTexture!).Width, ((Texture)_f.Menu.vehicleMaterial[0].MainTexture!).Height));
    }

    [Fact]
    public void A_picture_is_turned_so_its_top_runs_along_the_top_of_the_body()
    {
        // 3 wide, 2 high: top row red green blue, bottom row white grey black.
        var p = new Texture(3, 2, name: "p");
        ColorRgba[] colours = [ColorRgba.Red, ColorRgba.Green, ColorRgba.Blue, ColorRgba.White, ColorRgba.Gray, ColorRgba.Black];
        // Pixels are filled row by row: i = 4 gives column 1, row 1, which is grey.
        for (int i = 0; i < 6; i++) p.SetPixel(i % 3, i / 3, colours[i]);
        // A source pixel (x, y) lands at (1 - y, 2 - x). Red at (0, 0) goes to (1, 2), and black
        // at (2, 1) goes to (0, 0).
        var up = Lintas.Menu.BodyPicture.Upright(p);
        Assert.Equal((2, 3), (up.Width, up.Height));
        // Columns run up the face: column 1 is the picture's top row, read from the far end of the face.
        Assert.Equal(ColorRgba.Red, up.GetPixel(1, 2));
        Assert.Equal(ColorRgba.Blue, up.GetPixel(1, 0));
        Assert.Equal(ColorRgba.White, up.GetPixel(0, 2));
        Assert.Equal(ColorRgba.Black, up.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("b-huge.png")]
    [InlineData("c-cut.png")]
    public void A_picture_that_cannot_be_read_leaves_the_look_and_says_so_in_one_line(string file)
    {
        OpenPicker();
        // The texture is compared by reference, so even an identical copy put on the material
        // would fail the test.
        var before = _f.Menu.vehicleMaterial[0].MainTexture;
        Choose(file);
        Assert.Same(before, _f.Menu.vehicleMaterial[0].MainTexture);
        Assert.False(_f.Store.HasKey("Gambar0"));
        Assert.Contains("could not be used", Status.Value);
        Assert.DoesNotContain('\n', Status.Value);
        Assert.True(_f.Active("CanvasCustom"));
    }

    [Fact]
    public void A_file_of_another_kind_chosen_under_All_files_is_refused()
    {
        OpenPicker();
        // Filter 0 lists files of other kinds too. Without it Choose would stop at its "is not
        // listed" check, and the refusal itself would not be tested.
        Browser.SetFilter(0);
        Game.Step(1);
        var before = _f.Menu.vehicleMaterial[0].MainTexture;
        Choose("e-photo.jpg");
        Assert.Same(before, _f.Menu.vehicleMaterial[0].MainTexture);
        Assert.False(_f.Store.HasKey("Gambar0"));
        Assert.Contains("not a PNG", Status.Value);
    }

    [Fact]
    public void Cancelling_with_Esc_closes_only_the_browser_and_changes_nothing()
    {
        OpenPicker();
        var before = _f.Menu.vehicleMaterial[0].MainTexture;
        Game.TapKey(Key.Escape);
        Assert.False(Browser.IsOpen);
        Assert.True(_f.Active("CanvasCustom"));
        Assert.Same(before, _f.Menu.vehicleMaterial[0].MainTexture);
        Assert.False(_f.Store.HasKey("Gambar0"));
        // This matches a whole log entry: cancelling logs the prefix with no path after it.
        Assert.Contains("Image path: ", Game.Log.Texts());
    }
}
