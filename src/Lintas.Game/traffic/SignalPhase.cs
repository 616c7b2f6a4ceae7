using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// What one approach of a fixed-time junction shows, shared by the four-way and three-way cycles.
/// Each green ends in a short amber: the green lamp object stays on (cars may still go, as on
/// green) while its lens goes dark and the amber lamp lights; red starts when green ends.
/// </summary>
internal static class SignalPhase
{
    /// <summary>Seconds of amber at the end of every ten-second green.</summary>
    public const float Amber = 2f;
    /// <summary>Seconds from one approach's green to the next one's: ten of green and three of all red.</summary>
    public const float Spacing = 13f;
    public const float Green = 10f;

    /// <summary>True while approach <paramref name="approach"/> (1-based), green at <paramref name="t"/>, is in its amber.</summary>
    public static bool IsAmber(int approach, float t) =>
        approach > 0 && t >= (approach - 1) * Spacing + Green - Amber;

    /// <summary>Sets one approach's lamps; only what changed is touched.</summary>
    public static void Set(GameObject? merah, GameObject? hijau, GameObject? kuning, bool green, bool amber)
    {
        merah?.SetActive(!green);
        hijau?.SetActive(green);
        if (kuning is null) return;
        bool showAmber = green && amber;
        if (kuning.ActiveSelf == showAmber) return;
        kuning.SetActive(showAmber);
        // The green lamp's lens, what the green object shows, is dark while amber is lit.
        if (hijau is null) return;
        var t = hijau.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(!showAmber);
    }
}
