/*
 * Exercises Keuangan, which keeps the player's money in a static cache and in the Currency key of
 * whatever store Settings.Current points to. Loading and adding start from the stored value,
 * deducting starts from the cache, and adding and deducting both write their result back. Because
 * the cache and the current store are shared by the whole process, each test swaps in its own
 * memory store and puts the previous one back afterwards.
 */
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Drive;

public sealed class KeuanganTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the store that was
    /// current before the swap.
    /// </summary>
    readonly ISettingsStore _previous = Settings.Current;
    readonly MemorySettingsStore _store = new();

    public KeuanganTests()
    {
        Settings.Current = _store;
        Keuangan.ResetForTests();
    }

    public void Dispose()
    {
        Settings.Current = _previous;
        // Resets the cache as well, or money from this test would still be there for the next user
        // of the static class.
        Keuangan.ResetForTests();
    }

    [Fact]
    public void First_load_gives_the_starting_money_and_keeps_every_other_key()
    {
        _store.SetInt("FirstRun", 3);
        _store.SetInt("Car0", 3);
        _store.SetInt("0Rims0", 3);
        for (int city = 1; city <= 8; city++) _store.SetString(StoreKeys.Kota(city), "Kota " + city);

        Keuangan.LoadCurrency();

        Assert.Equal(4000, Keuangan.currency);
        Assert.Equal(4000, _store.GetInt("Currency"));
        // Three integer keys and eight city names make 11, and loading adds Currency as the
        // twelfth.
        Assert.Equal(12, _store.Keys.Count);
        Assert.Equal("Kota 8", _store.GetString("Kota8"));
    }

    [Fact]
    public void Loading_follows_the_store_and_falls_back_to_the_cache_for_a_value_of_another_type()
    {
        _store.SetInt("Currency", 750);
        Keuangan.LoadCurrency();
        Assert.Equal(750, Keuangan.currency);

        // Text that is no number gives nothing to read, so the 750 from the previous load stays.
        _store.SetString("Currency", "banyak");
        Keuangan.LoadCurrency();
        Assert.Equal(750, Keuangan.currency);
        Assert.Equal("banyak", _store.GetString("Currency")); // a present key is never overwritten by loading
    }

    [Theory]
    [InlineData("text", 12345)]
    [InlineData("text with a fraction", 12345)]
    [InlineData("float", 12345)]
    [InlineData("huge text", int.MaxValue)]
    public void Money_kept_in_another_form_is_read_for_what_it_says_and_stored_back_as_an_integer(string form, int expected)
    {
        // A cache value unlike any expected result, so falling back to it would show.
        Keuangan.currency = 900;
        switch (form)
        {
            case "text": _store.SetString("Currency", "12345"); break;
            case "text with a fraction": _store.SetString("Currency", "12345.5"); break;
            case "float": _store.SetFloat("Currency", 12345.5f); break;
            // Too large for an int, so it is limited to int.MaxValue; fractions are cut off,
            // 12345.5 giving 12345.
            default: _store.SetString("Currency", "1e30"); break;
        }
        Keuangan.LoadCurrency();
        Assert.Equal(expected, Keuangan.currency);
        Assert.Equal(expected, _store.GetInt("Currency", -1));
        // Adding zero reads the store again, so this shows the converted value survives a second
        // round.
        Keuangan.AddCurrency(0);
        Assert.Equal(expected, _store.GetInt("Currency", -1));
    }

    /// <summary>
    /// In the first row the true sum is 2147484047, 400 above int.MaxValue; in 32-bit arithmetic it
    /// would wrap to a large debt.
    /// </summary>
    [Theory]
    [InlineData(2147483547, 500, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-2147483000, -1000, int.MinValue)]
    [InlineData(100, -30, 70)]
    public void Adding_money_saturates_instead_of_turning_negative(int stored, int amount, int expected)
    {
        _store.SetInt("Currency", stored);
        Keuangan.AddCurrency(amount);
        Assert.Equal(expected, Keuangan.currency);
        Assert.Equal(expected, _store.GetInt("Currency"));
    }

    [Fact]
    public void Deducting_saturates_too()
    {
        Keuangan.currency = int.MinValue + 5;
        Keuangan.DeductCurrency(10);
        Assert.Equal(int.MinValue, _store.GetInt("Currency"));
        Keuangan.currency = 10;
        // int.MinValue has no positive counterpart in an int, so subtracting it by negating first
        // would go wrong. The true result, 2147483658, must stop at int.MaxValue.
        Keuangan.DeductCurrency(int.MinValue);
        Assert.Equal(int.MaxValue, _store.GetInt("Currency"));
    }

    [Fact]
    public void ClearData_leaves_an_empty_store_but_the_starting_money()
    {
        _store.SetInt("Currency", 12345);
        _store.SetInt("Car4", 3);
        _store.SetString("Origin", "Lima");
        _store.SetFloat("CamberFL4", -2f);
        Keuangan.LoadCurrency();

        Keuangan.ClearData();

        Assert.Equal(new[] { "Currency" }, _store.Keys);
        Assert.Equal(4000, _store.GetInt("Currency"));
        Assert.Equal(4000, Keuangan.currency);
    }

    [Fact]
    public void AddCurrency_rereads_the_store_so_another_writer_is_not_lost()
    {
        _store.SetInt("Currency", 900);
        Keuangan.LoadCurrency();
        _store.SetInt("Currency", 1000); // the tuning shop's holder wrote in between

        // Starting from the cached 900 would give 1400 and lose the other writer's 100.
        Keuangan.AddCurrency(500);

        Assert.Equal(1500, Keuangan.currency);
        Assert.Equal(1500, _store.GetInt("Currency"));
    }

    [Theory]
    [InlineData(200, 200, 0)]
    [InlineData(4000, 2000, 2000)]
    [InlineData(100, 200, -100)] // unchecked by design: callers check affordability first
    public void DeductCurrency_takes_from_the_cache_and_writes_the_result(int cached, int amount, int expected)
    {
        _store.SetInt("Currency", cached);
        Keuangan.LoadCurrency();
        // In the second row the store now holds 4999; a re-read would end at 2999 instead of 2000.
        _store.SetInt("Currency", cached + 999); // deducting does not re-read

        Keuangan.DeductCurrency(amount);

        Assert.Equal(expected, Keuangan.currency);
        Assert.Equal(expected, _store.GetInt("Currency"));
    }
}
