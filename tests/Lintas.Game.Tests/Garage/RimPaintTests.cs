/*
 * Tests that dragging on the colour picker paints the rim material of the vehicle now shown. The
 * tab is opened several times and the vehicle is changed halfway, which would expose listeners
 * that pile up or a vehicle number fixed too early.
 */
using System.Numerics;
using Lintas.Game.Tests.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Garage;

/// <summary>The rim colour picker on the rims tab, connected by StartPaint.</summary>
public sealed class RimPaintTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    LintasGame Game => _f.Game;

    [Fact]
    public void Dragging_on_the_picker_paints_the_shown_vehicles_rims_and_one_listener_serves_every_opening()
    {
        _f.Store.SetInt("Car1", 3);
        _f.Open();
        Game.Click("ButtonGarage");
        Game.Click("ButtonCustom");
        // The tab is opened twice, so a listener added at each opening would make the count below
        // 2.
        Game.Click("TabRims");
        Game.Click("TabLivery");
        Game.Click("TabRims");
        var picker = _f.Menu.picker!;
        Assert.Equal(1, picker.OnValueChanged.ListenerCount);
        var square = picker.square!;
        // The drag ends at 0.9 across and 0.8 up, which gives the saturation and brightness
        // checked below with 0.1 to spare.
        Game.Drag(square.ScreenPointAt(new Vector2(0.2f, 0.9f)), square.ScreenPointAt(new Vector2(0.9f, 0.8f)));
        var rims = _f.Menu.vehicleRims[0].Color;
        Assert.Equal(picker.Color, rims);
        Assert.True(picker.Value.S > 0.8f && picker.Value.V > 0.7f);

        // The id is taken when the colour changes: another vehicle, another rim material.
        Game.Click("BackCustom");
        Game.Click("NextCar");
        Game.Click("ButtonCustom");
        var bar = picker.hueBar!;
        Game.Drag(bar.ScreenPointAt(new Vector2(0.5f, 0.2f)), bar.ScreenPointAt(new Vector2(0.5f, 0.6f)));
        Assert.Equal(picker.Color, _f.Menu.vehicleRims[1].Color);
        Assert.Equal(rims, _f.Menu.vehicleRims[0].Color);
        Assert.Equal(1, picker.OnValueChanged.ListenerCount);
    }
}
