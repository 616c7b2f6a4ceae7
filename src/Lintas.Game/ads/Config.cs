/*
 * Builds a settings object by running the same JSON reader up to twice: first over the values
 * embedded in the assembly, then over an optional override file from the data folder. Load checks
 * the file and hands its bytes to Parse, which fills a fresh copy, so an override counts as a
 * whole or not at all. The game's start-up puts the result in Current, where the static shortcuts
 * and the ad and consent code read it. A read of Current before that gets the embedded values.
 */
using System.Globalization;
using System.Text.Json;
using Lintas.Platform;

namespace Lintas.Ads;

/// <summary>
/// Fixed configuration: ad-unit identifiers, the rewarded-interstitial keyword, the consent host and
/// the outside addresses. The values ship inside the game (lintas.config.json); a config.json in the
/// data folder overrides any of them. Loaded once at start, read-only afterwards.
/// </summary>
public sealed class Config
{
    public string InterstitialId { get; private set; } = "";
    public string RewardedId { get; private set; } = "";
    public string RewardedInterstitialId { get; private set; } = "";
    public string AppOpenId { get; private set; } = "";
    public string NativeAdId { get; private set; } = "";
    public string RewardedInterstitialKeyword { get; private set; } = "";
    public string ConsentHost { get; private set; } = "";
    public string PhotoPage { get; private set; } = "";
    public string VideoChannel { get; private set; } = "";
    public string WebSite { get; private set; } = "";
    public string StoreDeveloperPage { get; private set; } = "";
    public string PrivacyPolicyPage { get; private set; } = "";
    /// <summary>
    /// This default and the three below stand only while the embedded JSON leaves their key out,
    /// because Apply passes each property's present value as its fallback.
    /// </summary>
    public float HouseLoadDelaySeconds { get; private set; } = 1.5f;
    public float HouseFillRate { get; private set; } = 1f;
    public float HouseInterstitialCountdown { get; private set; } = 3f;
    public float HouseRewardedCountdown { get; private set; } = 5f;

    static Config? s_current;

    /// <summary>The configuration in force; the shipped values until the game loads its own.</summary>
    public static Config Current
    {
        // Built on the first read and then kept. The shortcuts below go through this getter each
        // time, so they follow a later set.
        get => s_current ??= Shipped();
        set => s_current = value;
    }

    public static string Interstitial => Current.InterstitialId;
    public static string Rewarded => Current.RewardedId;
    public static string RewardedInterstitial => Current.RewardedInterstitialId;
    public static string AppOpen => Current.AppOpenId;
    public static string NativeAd => Current.NativeAdId;

    public const string OverrideFileName = "config.json";

    /// <summary>The shipped values, overridden by <c>config.json</c> in <paramref name="dataDir"/> when present.
    /// A broken override file is logged and ignored.</summary>
    public static Config Load(string? dataDir, Log log)
    {
        var config = Shipped();
        if (dataDir is null) return config;
        string path = Path.Combine(dataDir, OverrideFileName);
        // File.Exists is false for a directory, so the second test lets a folder of this name
        // reach the check below instead of passing silently as a missing file.
        if (!File.Exists(path) && !Directory.Exists(path)) return config;
        // A pipe would block the start and a device would never end.
        if (FileKind.WhyNotRegular(path) is { } why)
        {
            log.Error($"Configuration file '{path}' ignored: it is {why}.");
            return config;
        }
        try
        {
            // Measured before reading, so an oversized file is not pulled into memory; exactly
            // 1,048,576 bytes still passes.
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                log.Error($"Configuration file '{path}' ignored: larger than {MaxFileBytes / 1024} KB.");
                return config;
            }
            // A null from Parse means the file was broken and already logged, so only the fallback
            // is left to do here.
            return Parse(File.ReadAllBytes(path), path, log) ?? Shipped();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Configuration file '{path}' ignored: {ex.Message}");
            return Shipped();
        }
    }

    /// <summary>Largest override file read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Used for the override only: trailing commas and comments are accepted there, while the
    /// embedded JSON is parsed with the stricter defaults. Nesting deeper than 32 levels raises
    /// JsonException and so counts as a broken file.
    /// </summary>
    static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 };

    /// <summary>The shipped values with the override in <paramref name="bytes"/>, or null (logged) when it is broken. Never throws.</summary>
    internal static Config? Parse(byte[] bytes, string path, Log log)
    {
        // Repeats Load's limit on the bytes actually read, since the file can grow after it was
        // measured and a caller may pass bytes directly.
        if (bytes.Length > MaxFileBytes)
        {
            log.Error($"Configuration file '{path}' ignored: larger than {MaxFileBytes / 1024} KB.");
            return null;
        }
        // Apply may stop halfway on a bad value. Working on a new object means the values already
        // written are dropped with it.
        var config = Shipped();
        try
        {
            var text = bytes.AsMemory();
            // The JSON parser rejects a UTF-8 byte order mark when given memory, so the three
            // bytes some editors put first are cut off.
            if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
            using var doc = JsonDocument.Parse(text, s_options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            config.Apply(doc.RootElement);
            log.Debug($"Configuration overridden from {path}");
            return config;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException)
        {
            log.Error($"Configuration file '{path}' ignored: {ex.Message}");
            return null;
        }
    }

    static Config Shipped()
    {
        // Nothing is caught here: a missing resource or a bad embedded value throws to the caller.
        using var stream = typeof(Config).Assembly.GetManifestResourceStream("Lintas.config.json")
            ?? throw new InvalidOperationException("The shipped configuration is missing from the build.");
        using var doc = JsonDocument.Parse(stream);
        var c = new Config();
        c.Apply(doc.RootElement);
        return c;
    }

    /// <summary>
    /// Overwrites just the keys present, so a missing key or group keeps what the object held. An
    /// override of {"ads":{"house":{"fillRate":0.5}}} changes HouseFillRate to 0.5 and nothing
    /// else. A group that is not an object makes TryGetProperty throw, which Parse turns into a
    /// rejected file.
    /// </summary>
    void Apply(JsonElement root)
    {
        if (root.TryGetProperty("ads", out var ads))
        {
            InterstitialId = Str(ads, "interstitial", InterstitialId);
            RewardedId = Str(ads, "rewarded", RewardedId);
            RewardedInterstitialId = Str(ads, "rewardedInterstitial", RewardedInterstitialId);
            AppOpenId = Str(ads, "appOpen", AppOpenId);
            NativeAdId = Str(ads, "nativeAd", NativeAdId);
            RewardedInterstitialKeyword = Str(ads, "rewardedInterstitialKeyword", RewardedInterstitialKeyword);
            if (ads.TryGetProperty("house", out var house))
            {
                HouseLoadDelaySeconds = Num(house, "loadDelaySeconds", HouseLoadDelaySeconds, 0f, 600f);
                HouseFillRate = Num(house, "fillRate", HouseFillRate, 0f, 1f);
                HouseInterstitialCountdown = Num(house, "interstitialCountdownSeconds", HouseInterstitialCountdown, 0f, 120f);
                HouseRewardedCountdown = Num(house, "rewardedCountdownSeconds", HouseRewardedCountdown, 0f, 120f);
            }
        }
        ConsentHost = Str(root, "consentHost", ConsentHost);
        if (root.TryGetProperty("links", out var links))
        {
            PhotoPage = Str(links, "photoPage", PhotoPage);
            VideoChannel = Str(links, "videoChannel", VideoChannel);
            WebSite = Str(links, "webSite", WebSite);
            StoreDeveloperPage = Str(links, "storeDeveloperPage", StoreDeveloperPage);
            PrivacyPolicyPage = Str(links, "privacyPolicy", PrivacyPolicyPage);
        }
    }

    /// <summary>
    /// A missing key and a JSON null both give the fallback; a number, boolean, array or object
    /// makes GetString throw.
    /// </summary>
    static string Str(JsonElement e, string name, string fallback) =>
        e.TryGetProperty(name, out var v) ? v.GetString() ?? fallback : fallback;

    /// <summary>
    /// Only a missing key gives the fallback. Unlike in Str, a JSON null throws here, as does any
    /// other value that is not a number.
    /// </summary>
    static float Num(JsonElement e, string name, float fallback, float min, float max)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        float f = v.GetSingle();
        // Both bounds are allowed, and the negated form would also refuse NaN, which fails every
        // comparison. A fillRate of 1.5 lies outside 0..1, so in an override it throws and the
        // whole file is ignored, not clamped.
        if (!(f >= min && f <= max))
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"'{name}' must lie in {min}..{max}, not {f}"));
        return f;
    }
}
