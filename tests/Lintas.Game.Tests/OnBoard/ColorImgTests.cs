/*
 * Checks how ColorImg picks an image's colour from its list: at activation, on a toggle and by
 * index. Make builds each object on a bare engine, with no scene or store.
 */
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.OnBoard;

public sealed class ColorImgTests
{
    readonly Engine _engine = new();

    /// <summary>
    /// The object stays inactive until the fields are set, so the component's first activation sees
    /// them. The image starts gray, which is in neither list entry, so an untouched image can be
    /// told from a coloured one.
    /// </summary>
    ColorImg Make(bool updateIndexZero, bool updateOnEnable = false, int indexColor = 0)
    {
        var go = _engine.CreateObject("Icon");
        go.SetActive(false);
        go.AddComponent<Image>().Color = ColorRgba.Gray;
        var img = go.AddComponent<ColorImg>();
        img.colors = new() { ColorRgba.White, ColorRgba.Yellow };
        img.updateIndexZero = updateIndexZero;
        img.updateOnEnable = updateOnEnable;
        img.indexColor = indexColor;
        go.SetActive(true);
        return img;
    }

    [Fact]
    public void Entry_zero_can_be_taken_from_the_image_and_toggling_swaps_between_the_two()
    {
        var img = Make(updateIndexZero: true);
        // The image's gray has replaced the white given in the list.
        Assert.Equal(ColorRgba.Gray, img.colors[0]);
        img.toogleColor();
        Assert.Equal(ColorRgba.Yellow, img.image!.Color);
        img.toogleColor();
        Assert.Equal(ColorRgba.Gray, img.image.Color);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void An_index_past_the_list_or_a_switched_off_image_changes_nothing(int index, bool active)
    {
        // Index 2 is one past the two entries and -1 lies below them; 1 is valid, but the image is
        // switched off.
        var img = Make(updateIndexZero: false);
        img.isActive = active;
        img.setColor(index);
        Assert.Equal(ColorRgba.Gray, img.image!.Color);
        Assert.Equal(0, img.indexColor);
    }

    [Fact]
    public void Enabling_reapplies_the_remembered_colour_when_asked_to()
    {
        var img = Make(updateIndexZero: false, updateOnEnable: true, indexColor: 1);
        Assert.Equal(ColorRgba.Yellow, img.image!.Color);
    }
}
