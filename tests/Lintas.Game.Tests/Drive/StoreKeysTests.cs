/*
 * Pins the exact text of the keys under which progress is stored, and the mapping between city
 * numbers and their words. The expected keys are written out as literals, so a change in how
 * StoreKeys joins its pieces fails here instead of leaving stored values under keys that are no
 * longer looked up. CityWords is checked in both directions, including what it returns outside the
 * range 1 to 8.
 */
using Lintas.Drive;

namespace Lintas.Game.Tests.Drive;

public class StoreKeysTests
{
    public static TheoryData<string, string> Keys => new()
    {
        { StoreKeys.Part(12, PartKind.Rims, 3), "12Rims3" },
        { StoreKeys.FittedPart(12, PartKind.Rims), "12RimsID" },
        { StoreKeys.Camber(Wheel.FL, 12), "CamberFL12" },
        { StoreKeys.Camber(Wheel.RR, 0), "CamberRR0" },
        { StoreKeys.Part(3, PartKind.FrontBumper, 0), "3FrontBumper0" },
        { StoreKeys.Part(0, PartKind.SideSkirt, 10), "0SideSkirt10" },
        { StoreKeys.FittedPart(7, PartKind.Spoiler), "7SpoilerID" },
        { StoreKeys.Part(1, PartKind.RearBumper, 2), "1RearBumper2" },
        { StoreKeys.Car(3), "Car3" },
        { StoreKeys.Livery(10), "Livery10" },
        { StoreKeys.Gambar(5), "Gambar5" },
        { StoreKeys.Kota(8), "Kota8" },
        { StoreKeys.AirSus(12), "AirSus12" },
    };

    [Theory, MemberData(nameof(Keys))]
    public void Numbered_keys_are_plain_concatenations(string built, string expected) => Assert.Equal(expected, built);

    [Fact]
    public void Numbers_are_written_the_same_whatever_the_culture()
    {
        // CurrentCulture outlives the test on its thread, so the finally block restores it even
        // when an assertion throws.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture whose digits or signs differ must not change a key.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal("Car-1", StoreKeys.Car(-1));
            Assert.Equal("1000Rims2", StoreKeys.Part(1000, PartKind.Rims, 2));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(1, "Satu")]
    [InlineData(2, "Dua")]
    [InlineData(3, "Tiga")]
    [InlineData(4, "Empat")]
    [InlineData(5, "Lima")]
    [InlineData(6, "Enam")]
    [InlineData(7, "Tujuh")]
    [InlineData(8, "Delapan")]
    public void City_numbers_and_words_map_both_ways(int number, string word)
    {
        Assert.Equal(word, CityWords.Word(number));
        Assert.Equal(number, CityWords.Number(word));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-1)]
    public void Numbers_outside_the_eight_cities_have_no_word(int number) => Assert.Null(CityWords.Word(number));

    /// <summary>
    /// Zero can mean "no city" because the cities start at 1. The lookup is case-sensitive, as
    /// "satu" gives 0 while "Satu" gives 1, and null is accepted like any unknown word.
    /// </summary>
    [Theory]
    [InlineData("satu")]
    [InlineData("Sembilan")]
    [InlineData("")]
    [InlineData(null)]
    public void Words_that_are_not_a_city_give_zero(string? word) => Assert.Equal(0, CityWords.Number(word));
}
