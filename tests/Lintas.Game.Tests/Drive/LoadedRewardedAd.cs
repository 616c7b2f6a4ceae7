using Lintas.Platform.Ads;

namespace Lintas.Game.Tests.Drive;

/// <summary>A rewarded ad that has loaded and counts its showings; its rewards are handed in by the test.</summary>
internal sealed class LoadedRewardedAd : IRewardedAd
{
    public int Shows;
    public string AdUnitId => "rewarded";
    public void LoadAd(AdRequest request) { }
    public bool IsLoaded() => true;
    public void Show() => Shows++;
    public void Destroy() { }
    public event EventHandler? OnAdLoaded { add { } remove { } }
    public event EventHandler<AdError>? OnAdFailedToLoad { add { } remove { } }
    public event EventHandler? OnAdOpening { add { } remove { } }
    public event EventHandler<Reward>? OnUserEarnedReward { add { } remove { } }
    public event EventHandler? OnAdClosed { add { } remove { } }
}
