using System.Globalization;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The real program clicks its way from the title through the garage and the route map to the load of
/// the driving scene. Where each button is comes from the same game run headless at the same window
/// size, found by the button's name; the desktop run then replays the clicks at those pixels.
/// Set LINTAS_SHOTS_DIR to keep the pictures.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class MenuWalkTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly DesktopRun _run = new();
    readonly string _headlessDir = Path.Combine(Path.GetTempPath(), "lintas-walk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _run.Dispose();
        try { Directory.Delete(_headlessDir, true); } catch (DirectoryNotFoundException) { }
    }

    // A closed port: the consent check fails at once, counts as the EEA, and the privacy panel shows.
    const string ConsentConfig = "{\"consentHost\": \"127.0.0.1:9\"}";

    static readonly (string Button, int Frame)[] s_walk =
    [
        ("ButtonAccept", 400), ("ButtonGarage", 440), ("NextCar", 470), ("PrevCar", 490), ("ButtonPlay", 510), ("Origin3", 540), ("Destination6", 570),
    ];

    /// <summary>Window pixels (from the top left) of each click, found by name in a headless run.</summary>
    List<string> PlanClicks()
    {
        Directory.CreateDirectory(_headlessDir);
        File.WriteAllText(Path.Combine(_headlessDir, "config.json"), ConsentConfig);
        using var game = LintasGame.CreateHeadless(_headlessDir, new GameOptions { Ads = "offline" });
        game.SetScreenSize(Width, Height);
        game.LoadScene("Menu");
        int frame = 0;
        var clicks = new List<string>();
        foreach (var (button, at) in s_walk)
        {
            while (frame < at - 1) { game.Step(1); frame++; }
            var c = game.ScreenCentreOf(button);
            clicks.Add(string.Create(CultureInfo.InvariantCulture, $"click:{c.X:0},{Height - c.Y:0}@{at}"));
            game.Click(button);
            frame += 3;
        }
        return clicks;
    }

    [DisplayFact]
    public void Title_garage_route_map_and_the_load_of_Play_by_widget_name()
    {
        var clicks = PlanClicks();
        Directory.CreateDirectory(Path.Combine(_run.Dir, "data"));
        File.WriteAllText(Path.Combine(_run.Dir, "data", "config.json"), ConsentConfig);

        // (picture, frames to run, clicks replayed before it)
        (string Name, int Frames, int Clicks)[] shots =
        [("privacy", 395, 0), ("title", 430, 1), ("garage", 465, 2), ("origin", 535, 5), ("destination", 565, 6), ("play", 600, 7)];
        var pictures = new Dictionary<string, Picture>();
        string output = "";
        foreach (var (name, frames, count) in shots)
        {
            var args = new List<string> { "--ads", "offline", "--frames", frames.ToString(CultureInfo.InvariantCulture) };
            foreach (var c in clicks.Take(count)) { args.Add("--inject"); args.Add(c); }
            var r = _run.Run(name, args.ToArray());
            Assert.True(r.ExitCode == 0, r.Output);
            pictures[name] = r.Picture ?? throw new Xunit.Sdk.XunitException($"No screenshot for {name}.\n" + r.Output);
            output = r.Output;
            Keep(name);
        }

        // Each screen differs from the one before it where its controls are.
        Assert.True(pictures["title"].Differences(pictures["privacy"], 300, 150, 980, 560) > 20000, "the privacy panel did not go");
        Assert.True(pictures["garage"].Differences(pictures["title"], 0, 500, Width, Height) > 20000, "the garage bar did not show");
        Assert.True(pictures["destination"].Differences(pictures["origin"], 100, 150, 1180, 650) > 5000, "the destination panel did not show");
        // The orange money figure and the title stay put on every screen.
        Assert.True(pictures["garage"].IsNear(60, 60, pictures["title"].At(60, 60), 30));
        // The destination click asked for the driving scene (a build without it says so and stays on the map).
        Assert.Contains("Loading scene 'Play'", output);
        // The console carries no developer chatter.
        Assert.DoesNotContain("[trace]", output);
        Assert.DoesNotContain("Native ad loaded", output);
    }

    void Keep(string name)
    {
        string? keep = Environment.GetEnvironmentVariable("LINTAS_SHOTS_DIR");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(Path.Combine(_run.Dir, name + ".png"), Path.Combine(keep, name + ".png"), overwrite: true);
    }
}
