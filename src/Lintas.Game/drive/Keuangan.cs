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
        currency = StoredOr(currency);
    }

    /// <summary>
    /// The stored balance; one a hand edit left as text or a fraction is read for what it says and
    /// stored back as an integer, so it is not lost to the next write.
    /// </summary>
    static string? s_reportedUnreadable;

    static void Say(LogLevel level, string text)
    {
        if (GameServices.IsRunning) GameServices.Engine.Log.Write(level, text);
    }

    static int StoredOr(int fallback)
    {
        // Two different defaults come back only when the key holds something other than an integer.
        int low = Settings.GetInt(CurrencyKey, int.MinValue);
        if (low != int.MinValue || Settings.GetInt(CurrencyKey, int.MaxValue) == int.MinValue) return low;
        string text = Settings.GetString(CurrencyKey, "");
        double value;
        if (text.Length > 0)
        {
            if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value) || !double.IsFinite(value))
            {
                // Read every frame: say it once.
                if (s_reportedUnreadable != text) Say(LogLevel.Error, $"The stored money '{text}' is not a number; it stays in the store and {fallback} is shown.");
                s_reportedUnreadable = text;
                return fallback;
            }
        }
        else value = Settings.GetFloat(CurrencyKey, float.NaN);
        if (!double.IsFinite(value)) return fallback;
        int money = (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);
        Say(LogLevel.Warning, $"The stored money was kept as {(text.Length > 0 ? "text" : "a fraction")} ({value.ToString(System.Globalization.CultureInfo.InvariantCulture)}); read as {money}.");
        Settings.SetInt(CurrencyKey, money);
        return money;
    }

    /// <summary>Adds to the stored balance, re-read first so a write by another money holder in between is kept.</summary>
    public static void AddCurrency(int amount)
    {
        currency = Saturate((long)StoredOr(currency) + amount);
        SaveCurrency();
    }

    public static void DeductCurrency(int amount)
    {
        currency = Saturate((long)currency - amount);
        SaveCurrency();
    }

    /// <summary>Money stops at the ends of its range instead of wrapping round to the other sign.</summary>
    static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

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
        s_reportedUnreadable = null;
    }
}
