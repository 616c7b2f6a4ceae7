using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// The player's money ("keuangan": finances), kept under "Currency" in the stored settings with a
/// process-wide cache. Deducting checks nothing: every caller checks affordability first. Main thread only.
/// </summary>
public static class Keuangan
{
    public const string CurrencyKey = "Currency";

    /// <summary>Money of a fresh game.</summary>
    public static int startingCurrency = 4000;

    /// <summary>The cached balance; screens refresh it through <see cref="LoadCurrency"/> every frame.</summary>
    public static int currency;

    /// <summary>A store without money is a fresh game: it gets the starting amount and keeps every other key.</summary>
    public static void LoadCurrency()
    {
        if (!Settings.HasKey(CurrencyKey))
        {
            currency = startingCurrency;
            SaveCurrency();
            return;
        }
        currency = Settings.GetInt(CurrencyKey, currency);
    }

    /// <summary>Adds to the stored balance, re-read first so a write by another money holder in between is kept.</summary>
    public static void AddCurrency(int amount)
    {
        currency = Settings.GetInt(CurrencyKey, currency) + amount;
        SaveCurrency();
    }

    public static void DeductCurrency(int amount)
    {
        currency -= amount;
        SaveCurrency();
    }

    public static void SaveCurrency() => Settings.SetInt(CurrencyKey, currency);

    /// <summary>Empties the whole store and starts the money again: the explicit reset of the game.</summary>
    public static void ClearData()
    {
        Settings.DeleteAll();
        currency = startingCurrency;
        SaveCurrency();
    }

    /// <summary>
    /// Empties the store but for the keys <paramref name="keep"/> names, and starts the money again:
    /// the player's progress goes, the choices that are not progress stay.
    /// </summary>
    public static void ClearData(IReadOnlySet<string> keep)
    {
        var all = new List<string>(Settings.Current.Keys);
        foreach (var key in all)
            if (!keep.Contains(key)) Settings.Current.DeleteKey(key);
        currency = startingCurrency;
        SaveCurrency();
    }

    /// <summary>Back to the state of a fresh process.</summary>
    internal static void ResetForTests()
    {
        startingCurrency = 4000;
        currency = 0;
    }
}
