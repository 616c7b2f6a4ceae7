using System.Globalization;

namespace Lintas.Platform;

/// <summary>
/// The invariant decimal text of small whole numbers, each made once for the process, so a readout
/// that changes every few frames (a distance, a fuel gauge) allocates nothing once its numbers are
/// warmed. Larger or negative numbers are formatted afresh. Any thread: a slot is only ever set to
/// an equal string.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers below this are cached.</summary>
    public const int Limit = 4096;

    static readonly string?[] s_plain = new string?[Limit];
    static readonly string?[] s_three = new string?[Limit];

    /// <summary>Format "0".</summary>
    public static string Of(int n) =>
        (uint)n < Limit ? s_plain[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Format "000": at least three digits.</summary>
    public static string ThreeDigits(int n) =>
        (uint)n < Limit ? s_three[n] ??= n.ToString("000", CultureInfo.InvariantCulture) : n.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>Makes the texts of 0..<paramref name="max"/> (at most the cached range) ahead of use.</summary>
    public static void Warm(int max, bool threeDigits = false)
    {
        int top = Math.Min(max, Limit - 1);
        for (int n = 0; n <= top; n++)
        {
            if (threeDigits) ThreeDigits(n);
            else Of(n);
        }
    }
}
