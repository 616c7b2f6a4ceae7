using Lintas.Ads;
using Lintas.Drive;
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Menu;

/// <summary>
/// A headless game in a temporary folder whose consent check answers "not in the EEA" from a local
/// server, with the statics reset. <see cref="Open"/> loads the menu and steps past the splash.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-menu-" + Guid.NewGuid().ToString("N"));
    readonly TestHttpServer _consent;
    readonly Config _savedConfig = Config.Current;

    public LintasGame Game { get; }
    public List<string> Opened { get; } = new();

    /// <param name="consentRedirect">when set, the consent server answers only with a redirect there.</param>
    /// <param name="lowResolutionTerrain">coarse tiles, for tests that go on to the driving scene.</param>
    public MenuFixture(bool eea = false, bool adsOnline = false, string? consentRedirect = null, bool lowResolutionTerrain = false)
    {
        ResetStatics();
        Directory.CreateDirectory(_dir);
        _consent = consentRedirect is null
            ? new TestHttpServer(200, "{\"is_request_in_eea_or_unknown\":" + (eea ? "true" : "false") + "}")
            : new TestHttpServer(302, "", "Location: " + consentRedirect + "\r\n");
        File.WriteAllText(Path.Combine(_dir, Config.OverrideFileName), "{\"consentHost\": \"" + _consent.Host + "\"}");
        Game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = adsOnline ? "house" : "offline", LowResolutionTerrain = lowResolutionTerrain });
        Game.Engine.Device = new DeviceServices(Game.Log, new RecordingLauncher(Opened));
        Game.Ads.Options.LoadDelaySeconds = 0.1f;
        Game.Ads.Options.RewardedCountdownSeconds = 1f;
    }

    public ISettingsStore Store => Game.Store;
    public MenuManager Menu => Game.Engine.FindObjectOfType<MenuManager>()!;
    public MapManager Map => Game.Engine.FindObjectOfType<MapManager>()!;
    public GameObject? Player => Game.FindWithTag("Player");

    /// <summary>Loads the menu and runs until the splash has gone and the fade has cleared.</summary>
    public MenuFixture Open()
    {
        Game.LoadScene("Menu");
        Game.Step(1);
        StepSeconds(7f);
        // With the network online the splash shows an app-open ad: watch it to the end and close it.
        if (Game.Ads.Showing is { } ad)
        {
            for (int i = 0; i < 600 && !ad.CanClose; i++) StepSeconds(1f / 60f);
            Assert.True(ad.Close(), "the app-open ad would not close");
            StepSeconds(0.2f);
        }
        return this;
    }

    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        Game.Step(frames);
    }

    public bool Active(string name) => Game.Find(name) is not null;

    static void ResetStatics()
    {
        Keuangan.ResetForTests();
        GDPR.ResetForTests();
        AppOpenAdManager.ResetForTests();
        AppOpenShow.ResetForTests();
        NativeAds.ResetForTests();
    }

    public void Dispose()
    {
        Game.Dispose();
        _consent.Dispose();
        Config.Current = _savedConfig;
        ResetStatics();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    sealed class RecordingLauncher(List<string> opened) : IProcessLauncher
    {
        public void Start(System.Diagnostics.ProcessStartInfo info) => opened.Add(info.ArgumentList.Count > 0 ? info.ArgumentList[0] : info.FileName);
    }
}
