/*
 * Checks GameOptions.Parse, which turns command-line arguments into option values or throws an
 * ArgumentException whose message names the option at fault. Accepted values are read back from
 * the parsed object, and refused ones are recognised by their message text. The cases sit on or
 * near the range limits, and also cover a missing value, a negative number and a switch that takes
 * no value.
 */
namespace Lintas.Game.Tests;

/// <summary>The command line: values in range are taken, anything else stops with a message naming the option.</summary>
public sealed class GameOptionsTests
{
    /// <summary>
    /// The third column is null for an accepted value, otherwise the name the message must contain.
    /// NaN needs its own rows because it compares false with both limits, so a check of the form
    /// "below minimum or above maximum" would let it through.
    /// </summary>
    [Theory]
    [InlineData("--fuel", "22.5", null)]
    [InlineData("--fuel", "0", null)]
    [InlineData("--fuel", "151", "--fuel")]
    [InlineData("--fuel", "-1", "--fuel")]
    [InlineData("--fuel", "NaN", "--fuel")]
    [InlineData("--time-of-day", "0.92", null)]
    [InlineData("--time-of-day", "1.5", "--time-of-day")]
    [InlineData("--ads", "sometimes", "--ads")]
    [InlineData("--test-car", "8", null)]
    [InlineData("--test-car", "0", "--test-car")]
    [InlineData("--test-car", "9", "--test-car")]
    [InlineData("--test-car", "two", "--test-car")]
    [InlineData("--render-scale", "0.5", null)]
    [InlineData("--render-scale", "1", null)]
    [InlineData("--render-scale", "0.1", "--render-scale")]
    [InlineData("--render-scale", "2", "--render-scale")]
    [InlineData("--render-scale", "NaN", "--render-scale")]
    [InlineData("--adaptive-step", "8", null)]
    [InlineData("--adaptive-step", "9", "--adaptive-step")]
    [InlineData("--adaptive-step", "-1", "--adaptive-step")]
    public void Values_out_of_range_are_refused_by_name(string option, string value, string? refused)
    {
        if (refused is null)
        {
            var o = GameOptions.Parse([option, value]);
            // Each accepted option is checked in its own property. The test-car case also expects
            // the start scene to become "Play" although no --scene was given.
            if (option == "--fuel") Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), o.StartFuel);
            else if (option == "--adaptive-step") Assert.Equal(int.Parse(value), o.AdaptiveStep);
            else if (option == "--render-scale") Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), o.RenderScale);
            else if (option == "--test-car") Assert.Equal((int.Parse(value), "Play"), (o.TestCarCity!.Value, o.StartScene));
            else Assert.NotNull(o.TimeOfDay);
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse([option, value]));
        Assert.Contains(refused, e.Message);
    }

    [Theory]
    [InlineData("--data-dir", "--frames", "5")]
    [InlineData("--screenshot", "--scene", "Play")]
    [InlineData("--scene", "--test-car", "3")]
    public void An_option_is_never_taken_as_the_value_of_the_one_before(string option, string next, string nextValue)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse([option, next, nextValue]));
        Assert.Contains(option, e.Message);
        // The message must quote the option found where a value belonged, so the user sees both
        // names.
        Assert.Contains($"'{next}'", e.Message);
    }

    [Fact]
    public void A_negative_number_is_still_a_value_and_refused_for_its_range()
    {
        // "-1" starts with a dash yet is read as a number. The words "at least 1" show that it
        // failed on its range and not as a missing value.
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--frames", "-1"]));
        Assert.Contains("at least 1", e.Message);
    }

    [Fact]
    public void Trace_lines_are_asked_for_with_verbose_and_off_without()
    {
        Assert.False(GameOptions.Parse(["--scene", "Play"]).Verbose);
        // The switch comes before --scene here to show that it does not swallow the argument after
        // it.
        Assert.True(GameOptions.Parse(["--verbose", "--scene", "Play"]).Verbose);
        Assert.Contains("--verbose", GameOptions.Usage);
    }
}
