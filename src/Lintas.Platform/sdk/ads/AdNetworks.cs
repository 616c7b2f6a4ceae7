namespace Lintas.Platform.Ads;

/// <summary>
/// The network the game's ad code uses: one per process, like the device's ad service. The host
/// installs it at start; until then every load fails as if offline.
/// </summary>
public static class AdNetworks
{
    static IAdNetwork? s_current;

    public static IAdNetwork Current
    {
        get => s_current ?? throw new InvalidOperationException("No advertising network is installed.");
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool IsInstalled => s_current is not null;
}
