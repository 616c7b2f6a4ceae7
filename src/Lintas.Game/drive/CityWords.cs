namespace Lintas.Drive;

/// <summary>The eight cities' number words as the stored settings name them; city N lies in terrain tile N.</summary>
public static class CityWords
{
    public const int Count = 8;

    static readonly string[] s_words = ["Satu", "Dua", "Tiga", "Empat", "Lima", "Enam", "Tujuh", "Delapan"];

    /// <summary>The cities' names the game ships with, city 1 first; the menu stores them under "Kota" + n.</summary>
    public static readonly string[] DefaultNames = ["Tanjung Emas", "Karangsari", "Watu Gede", "Sumber Arum", "Kali Putih", "Gunung Sari", "Pantai Biru", "Muara Jaya"];

    /// <summary>The word of city 1..8; null for any other number.</summary>
    public static string? Word(int city) => city is >= 1 and <= Count ? s_words[city - 1] : null;

    /// <summary>The number 1..8 of a city word (exact spelling); 0 for anything else.</summary>
    public static int Number(string? word)
    {
        for (int i = 0; i < s_words.Length; i++)
            if (string.Equals(s_words[i], word, StringComparison.Ordinal)) return i + 1;
        return 0;
    }
}
