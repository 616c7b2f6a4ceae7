/*
 * Checks how the game decides whether a player counts as inside the EEA, and what it does with the
 * privacy panel. Each consent check writes a config file naming a local test host, builds a GDPR
 * object with a hidden panel and calls PrivacyPolicy; the outcome is asserted straight after the
 * call, with no frame run. An unreadable answer or a failed request counts as inside the EEA.
 * Config.Current and GDPR's remembered answer are static, so the first is saved and restored and
 * the second reset around each test.
 */
using Lintas.Ads;
using Lintas.Platform;

namespace Lintas.Game.Tests.Ads;

public sealed class ConsentTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-consent-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the config from before
    /// the game was created.
    /// </summary>
    readonly Config _savedConfig = Config.Current;

    public ConsentTests()
    {
        _game = LintasGame.CreateHeadless(_dir);
        GDPR.ResetForTests();
        // Keeps the case of a server that never answers down to about a second.
        _game.Engine.Device.DownloadTimeout = TimeSpan.FromSeconds(1);
    }

    public void Dispose()
    {
        Config.Current = _savedConfig;
        GDPR.ResetForTests();
        _game.Dispose();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    void PointConsentAt(string host)
    {
        // The host is pasted into the JSON unescaped, so it must contain no quote or backslash.
        File.WriteAllText(Path.Combine(_dir, Config.OverrideFileName), "{\"consentHost\": \"" + host + "\"}");
        Config.Current = Config.Load(_dir, _game.Log);
    }

    (GDPR gdpr, GameObject panel) MakeCheck()
    {
        var scene = _game.Engine.Scenes.ActiveScene;
        var panel = scene.Create("PanelPrivacy");
        // Hidden at the start, so a visible panel later can only come from the check.
        panel.SetActive(false);
        var gdpr = scene.Create("GDPR").AddComponent<GDPR>();
        gdpr.PanelPrivacy = panel;
        return (gdpr, panel);
    }

    /// <summary>
    /// Only a lowercase false after the key, with or without white space between, means outside the
    /// EEA. A cut-off body, "False", a different key or an empty body all count as inside.
    /// </summary>
    [Theory]
    [InlineData("{\"is_request_in_eea_or_unknown\":false}", false)]
    [InlineData("{\"is_request_in_eea_or_unknown\": false}", false)]
    [InlineData("{\"is_request_in_eea_or_unknown\":\n\t false }", false)]
    [InlineData("{\"is_request_in_eea_or_unknown\":true}", true)]
    [InlineData("{\"is_request_in_eea_or_unknown\":", true)]
    [InlineData("{\"is_request_in_eea_or_unknown\":False}", true)]
    [InlineData("{\"something_else\":false}", true)]
    [InlineData("", true)]
    public void The_answer_is_read_from_what_follows_the_key(string body, bool eea)
    {
        using var server = new TestHttpServer(200, body);
        PointConsentAt(server.Host);
        var (gdpr, panel) = MakeCheck();

        gdpr.PrivacyPolicy();

        Assert.Equal(eea, GDPR.IsEEA);
        Assert.Equal(eea, panel.ActiveSelf); // outside the EEA the panel is left hidden
        Assert.Contains("from EEA: " + (eea ? "True" : "False"), _game.Log.Texts());
        Assert.Equal(1, server.Requests);
        Assert.Equal(0, _game.Log.ErrorCount);
    }

    [Theory]
    [InlineData("http-error")]
    [InlineData("no-server")]
    [InlineData("never-answers")]
    public void Failures_count_as_the_EEA_and_are_told_in_one_line_that_is_no_error(string failure)
    {
        // The 500 answer carries a body that says false, which proves that the status outweighs
        // the body. For "no-server" the host is a port found free, with nothing started on it.
        TestHttpServer? server = failure switch
        {
            "http-error" => new TestHttpServer(500, "{\"is_request_in_eea_or_unknown\":false}"),
            "never-answers" => new TestHttpServer(0, ""),
            _ => null,
        };
        // A using declaration accepts null, so the case without a server needs no branch.
        using var _ = server;
        PointConsentAt(server?.Host ?? "127.0.0.1:" + TestHttpServer.FreePort());
        var (gdpr, panel) = MakeCheck();

        gdpr.PrivacyPolicy();

        Assert.True(panel.ActiveSelf);
        Assert.Single(_game.Log.Texts(), t => t.StartsWith("Consent check"));
        Assert.Equal(0, _game.Log.ErrorCount);
        Assert.Contains("from EEA: True", _game.Log.Texts());
    }

    [Fact]
    public void The_answer_is_asked_once_per_run_and_acceptance_is_remembered()
    {
        using var server = new TestHttpServer(200, "{\"is_request_in_eea_or_unknown\":true}");
        PointConsentAt(server.Host);
        var (gdpr, panel) = MakeCheck();
        gdpr.PrivacyPolicy();
        Assert.True(panel.ActiveSelf);

        gdpr.AcceptPrivacyPolicy();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, _game.Store.GetInt("Policy"));

        var (again, panel2) = MakeCheck();
        // Shown by hand first, so that the hidden panel below proves the second check hid it.
        panel2.SetActive(true);
        again.PrivacyPolicy();
        Assert.False(panel2.ActiveSelf);
        Assert.Equal(2, _game.Log.Texts().Count(t => t == "Privacy Policy  Accepted"));
        // The second GDPR object sent no request of its own, so the count stays at one.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void The_policy_button_opens_the_configured_page()
    {
        var (gdpr, _) = MakeCheck();
        var opened = new List<string>();
        // Swapping the launcher records the page instead of starting a real browser.
        _game.Engine.Device = new DeviceServices(_game.Log, new RecordingLauncher(opened));
        gdpr.TombolPrivacyPolicy();
        Assert.Equal(Config.Current.PrivacyPolicyPage, opened.Single());
    }

    sealed class RecordingLauncher(List<string> opened) : IProcessLauncher
    {
        /// <summary>
        /// The page can be passed as an argument to a program or as the file to open, so both forms
        /// are covered.
        /// </summary>
        public void Start(System.Diagnostics.ProcessStartInfo info) =>
            opened.Add(info.ArgumentList.Count > 0 ? info.ArgumentList[0] : info.FileName);
    }
}
