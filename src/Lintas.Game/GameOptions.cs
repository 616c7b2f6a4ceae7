namespace Lintas;

/// <summary>Command-line options of the game, shared by the desktop program and tools.</summary>
public sealed class GameOptions
{
    public string? DataDir { get; set; }
    public string StartScene { get; set; } = "Menu";
    public string? ScreenshotPath { get; set; }
    public int ScreenshotFrames { get; set; } = 60;
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool Fullscreen { get; set; }
    public string Ads { get; set; } = "house";
    public string? GenerateTerrainDir { get; set; }
    /// <summary>Input events to replay in screenshot runs ("click:400,300@30").</summary>
    public List<string> Inject { get; } = new();
    public bool ShowHelp { get; set; }
    /// <summary>Coarse terrain tiles (65 height samples a side): fast loads for tests and quick looks.</summary>
    public bool LowResolutionTerrain { get; set; }
    /// <summary>Time of day the driving scene starts at, 0..1 (0.5 noon); null: the usual morning.</summary>
    public float? TimeOfDay { get; set; }
    /// <summary>Litres in the tank when a trip starts, to look at the fuel warnings without driving for minutes.</summary>
    public float? StartFuel { get; set; }
    /// <summary>Start the driving scene in the test car at this city's road spawn (1..8), driving to its neighbour; null: the stored trip.</summary>
    public int? TestCarCity { get; set; }
    /// <summary>Draw the world at this share of the window's width and height (0.25..1), as adaptive detail does at its deepest trims; null: as adaptive detail decides.</summary>
    public float? RenderScale { get; set; }
    /// <summary>Hold adaptive detail at this trim step (0 nothing trimmed), for pictures of what a slow machine shows; null: as the frames decide.</summary>
    public int? AdaptiveStep { get; set; }
    /// <summary>Developer chatter (trace lines) on the console and in the log file too.</summary>
    public bool Verbose { get; set; }

    public const string Usage = """
        Usage: Lintas [options]
          --data-dir DIR          where settings and screenshots are kept
          --scene NAME            start in this scene (default Menu)
          --screenshot PATH       render, save a picture to PATH and exit
          --frames N              frames to render before the screenshot (default 60)
          --width W --height H    window size (at least 320 x 240; larger than the screen is cut to it)
          --fullscreen            start fullscreen
          --ads house|offline     advertising network (offline: every ad fails to load)
          --generate-terrain DIR  write the terrain tiles' height maps as PNG pictures and exit
          --inject EVENT          replay an input event in a screenshot run: click:X,Y@FRAME, drag:X,Y>X,Y@FRAME,
                                  wheel:NOTCHES@FRAME or key:NAME@FRAME
          --low-terrain           coarse terrain tiles (quick loads)
          --time-of-day T         start the driving scene at time T of the day (0..1, 0.5 is noon)
          --fuel L                start each trip with L litres in the tank (0..150)
          --test-car CITY         start the driving scene in the test car at city CITY's road spawn (1..8)
          --render-scale S        draw the world at S (0.25..1) of the window's size, the interface at full size
          --adaptive-step N       hold adaptive detail at trim step N (0 nothing trimmed .. 8 the deepest)
          --verbose               also log the developer's trace lines (ads, sounds)
          --help                  this text

        Exit codes: 0 done, 1 the window or a screenshot failed, 2 a bad command line, no usable
        data folder or no display, 3 another copy of the game is using the data folder.
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value.");
                // A missing value would otherwise swallow the next option, e.g. make a folder named "--frames".
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{a} needs a value, not the option '{args[i + 1]}'.");
                return args[++i];
            }
            int IntValue(int min)
            {
                string v = Value();
                if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number of at least {min}, not '{v}'.");
                return n;
            }
            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Value();
                    // An empty value would quietly mean the player's real folder.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) throw new ArgumentException("--data-dir needs a folder, not an empty value.");
                    break;
                case "--scene":
                    o.StartScene = Value();
                    if (string.IsNullOrWhiteSpace(o.StartScene)) throw new ArgumentException("--scene needs a scene name.");
                    break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--frames": o.ScreenshotFrames = IntValue(1); break;
                case "--width": o.Width = IntValue(320); break;
                case "--height": o.Height = IntValue(240); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--ads":
                    o.Ads = Value();
                    if (o.Ads is not ("house" or "offline")) throw new ArgumentException($"--ads takes house or offline, not '{o.Ads}'.");
                    break;
                case "--generate-terrain": o.GenerateTerrainDir = Value(); break;
                case "--inject": o.Inject.Add(Value()); break;
                case "--low-terrain": o.LowResolutionTerrain = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--time-of-day":
                {
                    string v = Value();
                    if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float t) || !(t >= 0f && t <= 1f))
                        throw new ArgumentException($"--time-of-day needs a number from 0 to 1, not '{v}'.");
                    o.TimeOfDay = t;
                    break;
                }
                case "--render-scale":
                {
                    string v = Value();
                    if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) || !(s >= 0.25f && s <= 1f))
                        throw new ArgumentException($"--render-scale needs a number from 0.25 to 1, not '{v}'.");
                    o.RenderScale = s;
                    break;
                }
                case "--adaptive-step":
                {
                    int n = IntValue(0);
                    if (n > Lintas.Platform.AdaptiveDetail.MaxStep) throw new ArgumentException($"--adaptive-step needs a step from 0 to {Lintas.Platform.AdaptiveDetail.MaxStep}, not '{n}'.");
                    o.AdaptiveStep = n;
                    break;
                }
                case "--fuel":
                {
                    string v = Value();
                    if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float l) || !(l >= 0f && l <= 150f))
                        throw new ArgumentException($"--fuel needs litres from 0 to 150, not '{v}'.");
                    o.StartFuel = l;
                    break;
                }
                case "--test-car":
                {
                    string v = Value();
                    if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int city) || city < 1 || city > 8)
                        throw new ArgumentException($"--test-car needs a city number from 1 to 8, not '{v}'.");
                    o.TestCarCity = city;
                    o.StartScene = "Play";
                    break;
                }
                case "--help" or "-h": o.ShowHelp = true; break;
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        return o;
    }
}
