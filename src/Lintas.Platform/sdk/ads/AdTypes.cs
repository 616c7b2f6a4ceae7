namespace Lintas.Platform.Ads;

/// <summary>What an ad load asks for: targeting keywords, nothing else.</summary>
public sealed class AdRequest
{
    AdRequest(IReadOnlyList<string> keywords) => Keywords = keywords;

    public IReadOnlyList<string> Keywords { get; }

    public static AdRequest Empty { get; } = new(Array.Empty<string>());

    public sealed class Builder
    {
        readonly List<string> _keywords = new();

        public Builder AddKeyword(string keyword)
        {
            if (!string.IsNullOrWhiteSpace(keyword)) _keywords.Add(keyword);
            return this;
        }

        public AdRequest Build() => new(_keywords.ToArray());
    }
}

/// <summary>Why a load or a showing failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 3;
    public const int NetworkError = 2;
    public const int NotReady = 11;

    public string GetMessage() => Message;
    public override string ToString() => Message;
}

/// <summary>The reward a rewarded ad grants once watched.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Revenue of one impression, in micros of the currency.</summary>
public sealed record AdValue(string CurrencyCode, long Value);

public enum AdFormat { Interstitial, Rewarded, RewardedInterstitial, AppOpen, Native }

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait }
