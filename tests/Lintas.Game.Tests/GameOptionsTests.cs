namespace Lintas.Game.Tests;

/// <summary>The command line: values in range are taken, anything else stops with a message naming the option.</summary>
public sealed class GameOptionsTests
{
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
    public void Values_out_of_range_are_refused_by_name(string option, string value, string? refused)
    {
        if (refused is null)
        {
            var o = GameOptions.Parse([option, value]);
            if (option == "--fuel") Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), o.StartFuel);
            else if (option == "--test-car") Assert.Equal((int.Parse(value), "Play"), (o.TestCarCity!.Value, o.StartScene));
            else Assert.NotNull(o.TimeOfDay);
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse([option, value]));
        Assert.Contains(refused, e.Message);
    }
}
