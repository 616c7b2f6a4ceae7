using Lintas.Ads;
using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas;

/// <summary>
/// The game assembled on an engine: scene catalogue, resources, stored settings. The desktop
/// program drives it with the real clock; tests, benchmarks and tools create it headless and
/// step it with a fixed clock. This is the project's public testing surface: keep it small.
/// </summary>
public sealed partial class LintasGame : IDisposable
{
    public const string ProductName = "Lintas";
    public const string SettingsFileName = "settings.json";

    LintasGame(string dataDir, bool headless, GameOptions? options)
    {
        DataDir = dataDir;
        Headless = headless;
        Options = options ?? new GameOptions();
        Directory.CreateDirectory(dataDir);
        Engine = new Engine();
        // Headless, nothing waits for the wall clock: loads and ad events keep to the frames.
        if (!headless) Engine.Scenes.Pacing = SceneLoadPacing.RealTime;
        GameServices.Engine = Engine;
        FileStore = FileSettingsStore.Open(Path.Combine(dataDir, SettingsFileName), Engine.Log);
        Settings.Current = FileStore;
        Engine.AddSystem(new SettingsAutosave(Engine, FileStore));

        Config.Current = Config.Load(dataDir, Engine.Log);
        var config = Config.Current;
        Ads = new HouseAdNetwork(Engine, new HouseAdOptions
        {
            Offline = options?.Ads == "offline",
            LoadDelaySeconds = config.HouseLoadDelaySeconds,
            FillRate = config.HouseFillRate,
            InterstitialCountdownSeconds = config.HouseInterstitialCountdown,
            RewardedCountdownSeconds = config.HouseRewardedCountdown,
            EventsOnWorker = !headless,
        }, HouseAdCreatives.For);
        AdNetworks.Current = Ads;
        HouseAdPresenter.Attach(Engine, Ads);

        GameContent.Register(this);
    }

    /// <summary>A game with no window, sound device or GPU, its settings kept in <paramref name="dataDir"/>.</summary>
    public static LintasGame CreateHeadless(string dataDir, GameOptions? options = null) => new(dataDir, headless: true, options);

    /// <summary>The game as the desktop program runs it.</summary>
    public static LintasGame CreateForDesktop(string dataDir, GameOptions options) => new(dataDir, headless: false, options);

    /// <summary>The built-in advertising network the game's ads come from.</summary>
    public HouseAdNetwork Ads { get; }

    public Engine Engine { get; }

    /// <summary>The options the game was started with.</summary>
    public GameOptions Options { get; }
    public string DataDir { get; }
    public bool Headless { get; }
    public Log Log => Engine.Log;

    internal FileSettingsStore FileStore { get; }

    /// <summary>The stored settings (the same store game code reaches through <see cref="Settings"/>).</summary>
    public ISettingsStore Store => FileStore;

    public IReadOnlyList<string> LoadedSceneNames
    {
        get
        {
            var names = new List<string>();
            foreach (var s in Engine.Scenes.Loaded)
                if (s.Name.Length > 0 && s.Name != SceneManager.PersistentSceneName) names.Add(s.Name);
            return names;
        }
    }

    /// <summary>Replace-loads a scene of the catalogue (at once when called between frames).</summary>
    /// <summary>The quality level the player's stored "Graphic" asks for while driving (an unknown name: the default).</summary>
    public int StoredQualityLevel => Drive.GraphicLevels.Of(Store.GetString(Drive.StoreKeys.Graphic)) is >= 0 and var level ? level : Drive.GraphicLevels.Of("");

    public void LoadScene(string name) => Engine.Scenes.LoadScene(name);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    /// <summary>Steps 1/60 s frames until <paramref name="done"/> holds or the game time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> done, float maxGameSeconds)
    {
        const float dt = 1f / 60f;
        int maxFrames = (int)MathF.Ceiling(maxGameSeconds / dt);
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Engine.Frame(dt);
        }
        return done();
    }

    public GameObject? FindWithTag(string tag) => Engine.FindWithTag(tag);
    public GameObject? Find(string name) => Engine.Find(name);

    /// <summary>Saves the settings; the game is done with after this.</summary>
    public void Dispose()
    {
        FileStore.Save();
        if (FileStore.SaveFailure is { } failure)
            Log.Error($"Quitting with progress that could not be saved to '{FileStore.FilePath}': {failure}");
    }
}
