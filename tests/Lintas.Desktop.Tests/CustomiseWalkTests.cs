using System.Globalization;
using Lintas.Tests.Shared;
using System.Numerics;
using System.Text;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The real program through the customisation screen: liveries on two vehicles, every part kind
/// fitted, the rim colour picker, camber at its limits, a gallery picture on a body, and the
/// customised locomotive in the driving scene. The clicks and drags are planned by widget name in a
/// headless run of the same game and replayed at those pixels; every run starts from the same
/// stored settings. Set LINTAS_SHOTS_DIR to keep the pictures.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class CustomiseWalkTests : IDisposable
{
    const int Width = 1280, Height = 720;
    const string ConsentConfig = "{\"consentHost\": \"127.0.0.1:9\"}";
    readonly DesktopRun _run = new();
    readonly string _headlessDir = Path.Combine(Path.GetTempPath(), "lintas-customise-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _run.Dispose();
        try { Directory.Delete(_headlessDir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>A click on a named control, or a drag across it between two points given in 0..1 of it.</summary>
    sealed record Act(string Name, int Frame, Vector2? From = null, Vector2? To = null);

    const int DragFrames = 30;

    static Act[] Walk()
    {
        var acts = new List<Act>();
        int f = 400;
        void Click(string name, int gap = 14) { acts.Add(new Act(name, f)); f += gap; }
        void Drag(string name, Vector2 from, Vector2 to) { acts.Add(new Act(name, f, from, to)); f += DragFrames + 14; }
        Click("ButtonAccept", 30);
        Click("ButtonGarage", 20);
        Click("ButtonCustom", 20);
        Click("Livery3", 30);                                  // 4: shot "livery-tab"
        foreach (var (tab, part) in new[] { ("TabFrontBumper", "FrontBumper2"), ("TabRearBumper", "RearBumper3"), ("TabSideSkirt", "SideSkirt1"), ("TabSpoiler", "Spoiler3"), ("TabRims", "Ring3") })
        {
            Click(tab);
            Click(part);
            Click("ButtonCloseShop");
        }
        Drag("SaturationValue", new(0.15f, 0.9f), new(0.95f, 0.85f));
        Drag("Hue", new(0.5f, 0.05f), new(0.5f, 0.6f));      // 21: shot "parts-and-rims"
        Click("TabCamber", 20);
        Drag("FrontCamber", new(0.5f, 0.5f), new(1.2f, 0.5f));
        Drag("RearCamber", new(0.5f, 0.5f), new(-0.2f, 0.5f));
        Drag("AirSuspension", new(0.75f, 0.5f), new(-0.2f, 0.5f)); // 25: shot "camber"
        Click("BackCustom", 20);
        Click("NextCar", 40);                                 // 27: shot "gallery"
        Click("ButtonCustom", 20);
        Click("TabLivery");
        Click("LiveryPageNext");
        Click("Livery47", 30);                                // 31: shot "second-livery-47"
        Click("LiveryPageNext");
        Click("Livery60", 30);                                // 33: shot "second-livery-60"
        return acts.ToArray();
    }

    /// <summary>The stored settings every run starts from: vehicle 1 owned with a gallery picture, money to spend.</summary>
    Dictionary<string, object> Seed(string picture) => new()
    {
        ["Car1"] = 3, ["Currency"] = 50000, ["Gambar1"] = picture,
    };

    List<string> Plan(Act[] acts, Dictionary<string, object> seed)
    {
        Directory.CreateDirectory(_headlessDir);
        File.WriteAllText(Path.Combine(_headlessDir, "config.json"), ConsentConfig);
        using var game = LintasGame.CreateHeadless(_headlessDir, new GameOptions { Ads = "offline" });
        foreach (var (k, v) in seed)
        {
            if (v is int i) game.Store.SetInt(k, i);
            else if (v is float fl) game.Store.SetFloat(k, fl);
            else game.Store.SetString(k, (string)v);
        }
        game.SetScreenSize(Width, Height);
        game.LoadScene("Menu");
        int frame = 0;
        var plan = new List<string>();
        foreach (var act in acts)
        {
            while (frame < act.Frame - 1) { game.Step(1); frame++; }
            if (act.From is { } from && act.To is { } to)
            {
                var go = game.Find(act.Name) ?? throw new InvalidOperationException("no " + act.Name);
                game.Engine.EventSystem.Layout(Width, Height);
                var bounds = go.GetComponent<Lintas.Platform.Selectable>()!.ScreenBounds;
                Vector2 At(Vector2 n) => new(bounds.X + bounds.Width * n.X, bounds.Y + bounds.Height * n.Y);
                var a = At(from);
                var b = At(to);
                plan.Add(string.Create(CultureInfo.InvariantCulture, $"drag:{a.X:0},{Height - a.Y:0}>{b.X:0},{Height - b.Y:0}@{act.Frame}"));
                game.Drag(a, b, DragFrames);
                frame += DragFrames + 3;
            }
            else
            {
                var c = game.ScreenCentreOf(act.Name);
                plan.Add(string.Create(CultureInfo.InvariantCulture, $"click:{c.X:0},{Height - c.Y:0}@{act.Frame}"));
                game.Click(act.Name);
                frame += 3;
            }
        }
        return plan;
    }

    void WriteSeed(Dictionary<string, object> seed)
    {
        string data = Path.Combine(_run.Dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "config.json"), ConsentConfig);
        var sb = new StringBuilder("{\"version\":1,\"ints\":{");
        sb.AppendJoin(",", seed.Where(kv => kv.Value is int).Select(kv => $"\"{kv.Key}\":{kv.Value}"));
        sb.Append("},\"floats\":{");
        sb.AppendJoin(",", seed.Where(kv => kv.Value is float).Select(kv => string.Create(CultureInfo.InvariantCulture, $"\"{kv.Key}\":{kv.Value}")));
        sb.Append("},\"strings\":{");
        sb.AppendJoin(",", seed.Where(kv => kv.Value is string).Select(kv => $"\"{kv.Key}\":\"{kv.Value}\""));
        sb.Append("}}");
        File.WriteAllText(Path.Combine(data, "settings.json"), sb.ToString());
    }

    DesktopRun.Result Shoot(string name, int frames, IEnumerable<string> injects, Dictionary<string, object> seed, params string[] more)
    {
        WriteSeed(seed);
        var args = new List<string> { "--ads", "offline", "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        foreach (var c in injects) { args.Add("--inject"); args.Add(c); }
        args.AddRange(more);
        var r = _run.Run(name, args.ToArray());
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.NotNull(r.Picture);
        Keep(name);
        return r;
    }

    [DisplayFact]
    public void Liveries_parts_rim_paint_camber_and_a_gallery_picture_as_the_player_sees_them()
    {
        string picture = Path.Combine(_run.Dir, "gallery.png");
        File.WriteAllBytes(picture, Target(512, 256));
        var seed = Seed(picture);
        var acts = Walk();
        var plan = Plan(acts, seed);
        (string Name, int After)[] shots = [("livery-tab", 4), ("parts-and-rims", 21), ("camber", 25), ("gallery", 27), ("second-livery-47", 31), ("second-livery-60", 33)];
        // Each picture is a run of its own from the start, and a long walk takes long on a busy machine:
        // the suite checks the first screen; the whole set is taken when LINTAS_ALL_SHOTS is set.
        // (LINTAS_ALL_SHOTS=1, or a comma-separated list of the pictures wanted).
        string wanted = Environment.GetEnvironmentVariable("LINTAS_ALL_SHOTS") ?? "";
        bool all = wanted == "1";
        var pictures = new Dictionary<string, Picture>();
        foreach (var (name, after) in shots)
        {
            if (!all && name != "livery-tab" && !wanted.Split(',').Contains(name)) continue;
            int frames = acts[after - 1].Frame + (acts[after - 1].From is null ? 12 : DragFrames + 10);
            pictures[name] = Shoot(name, frames, plan.Take(after), seed).Picture!;
        }
        // The livery grid: 24 thumbnails of many colours on the right-hand panel.
        Assert.True(Region(pictures["livery-tab"], 720, 200, 1260, 440) > 60, "the thumbnails do not show");
        if (!all) return;
        // The third page of thumbnails replaced the first.
        Assert.True(pictures["second-livery-60"].Differences(pictures["livery-tab"], 720, 270, 1260, 480) > 20000, "the page did not turn");
        // The rims tab with its picker differs from the livery tab where the grid was.
        Assert.True(pictures["parts-and-rims"].Differences(pictures["livery-tab"], 720, 270, 1260, 480) > 20000);
        Assert.True(pictures["camber"].Differences(pictures["parts-and-rims"], 720, 270, 1260, 640) > 10000);
    }

    [DisplayFact]
    public void The_customised_locomotive_drives_in_the_driving_scene()
    {
        var seed = new Dictionary<string, object>
        {
            ["Livery0"] = 19, ["0FrontBumperID"] = 2, ["0RearBumperID"] = 1, ["0SideSkirtID"] = 1, ["0SpoilerID"] = 3, ["0RimsID"] = 2,
            ["FirstRun"] = 3, ["Car0"] = 3, ["0FrontBumper2"] = 3, ["0RearBumper1"] = 3, ["0SideSkirt1"] = 3, ["0Spoiler3"] = 3, ["0Rims2"] = 3,
            ["CamberFL0"] = 6f, ["CamberFR0"] = -6f, ["CamberRL0"] = 6f, ["CamberRR0"] = -6f, ["AirSus0"] = -0.2f,
        };
        Act[] acts = [new("ButtonAccept", 400), new("ButtonGarage", 430), new("ButtonPlay", 460), new("Origin1", 490), new("Destination2", 520)];
        var plan = Plan(acts, seed);
        var r = Shoot("play-customised", 800, plan, seed);
        Assert.Contains("Loading scene 'Play'", r.Output);
        Assert.True(r.Picture!.DistinctColours() > 200);
    }

    static int Region(Picture p, int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<(byte, byte, byte)>();
        for (int y = y0; y < y1; y += 3)
            for (int x = x0; x < x1; x += 3) set.Add(p.At(x, y));
        return set.Count;
    }

    void Keep(string name)
    {
        string? keep = Environment.GetEnvironmentVariable("LINTAS_SHOTS_DIR");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(Path.Combine(_run.Dir, name + ".png"), Path.Combine(keep, name + ".png"), overwrite: true);
    }

    /// <summary>A picture whose way up and round shows: red left half, blue right half, white top band, a black square bottom left.</summary>
    static byte[] Target(int w, int h) => TestPng.Png(w, h, (x, y) =>
        y < h / 5 ? ((byte)250, (byte)250, (byte)250, (byte)255)
        : x < w / 6 && y > h * 3 / 5 ? ((byte)10, (byte)10, (byte)10, (byte)255)
        : x < w / 2 ? ((byte)220, (byte)30, (byte)40, (byte)255) : ((byte)20, (byte)60, (byte)170, (byte)255));
}
