namespace Lintas.Platform.Ads;

/// <summary>
/// A house ad on screen. It counts down in real seconds (it runs while game time is paused); an
/// interstitial may be closed once the count-down has run, a rewarded ad may be closed at any time
/// but pays only when its count-down has run. Main thread only; its events are raised on a worker.
/// </summary>
public sealed class HouseAdScreen
{
    readonly Action? _onRewardDue;
    readonly Action _onClosed;
    readonly HouseAdNetwork _network;
    bool _rewardPaid;

    internal HouseAdScreen(HouseAdNetwork network, AdFormat format, HouseCreative creative, float countdownSeconds, Action? onRewardDue, Action onClosed)
    {
        _network = network;
        Format = format;
        Creative = creative;
        CountdownSeconds = countdownSeconds;
        SecondsLeft = countdownSeconds;
        _onRewardDue = onRewardDue;
        _onClosed = onClosed;
    }

    public AdFormat Format { get; }
    public HouseCreative Creative { get; }
    public float CountdownSeconds { get; }
    public float SecondsLeft { get; private set; }
    public bool IsOpen { get; private set; } = true;
    public bool PaysReward => _onRewardDue is not null;
    public bool RewardEarned => _rewardPaid;

    /// <summary>Rewarded ads can always be closed (forfeiting the reward early); others after the count-down.</summary>
    public bool CanClose => IsOpen && (PaysReward || SecondsLeft <= 0f);

    internal void Advance(float realSeconds)
    {
        if (!IsOpen || SecondsLeft <= 0f) return;
        SecondsLeft = Math.Max(0f, SecondsLeft - realSeconds);
        if (SecondsLeft > 0f || _onRewardDue is null || _rewardPaid) return;
        _rewardPaid = true;
        _network.Raise(_onRewardDue);
    }

    /// <summary>The close button. Returns false when the ad cannot be closed yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsOpen = false;
        _network.Closed(this);
        _network.Raise(_onClosed);
        return true;
    }
}
