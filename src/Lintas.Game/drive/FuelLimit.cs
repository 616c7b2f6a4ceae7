using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// The count-down of the unlimited-fuel offer panel: when it runs out the scene's rewarded
/// interstitial is shown, once per driving scene. Never reset, so a later showing of the panel
/// shows no count-down and no second ad.
/// </summary>
public sealed class FuelLimit : Behaviour
{
    public GameManager? gameManager;
    public float timeLeft = 5f;
    public Text? countdownTxt;
    public bool onetime;

    int _shown = int.MinValue;

    protected override void Start()
    {
        gameManager ??= Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
    }

    protected override void Update()
    {
        timeLeft -= Engine.Time.DeltaTime;
        if (timeLeft < 0f)
        {
            timeLeft = 0f;
            if (!onetime)
            {
                gameManager?.ShowRewardedInterstitialAd();
                onetime = true;
            }
        }
        int whole = (int)MathF.Round(timeLeft, MidpointRounding.AwayFromZero);
        if (countdownTxt is not null && whole != _shown)
        {
            // Formatted only when the whole number changes: no string a frame.
            _shown = whole;
            countdownTxt.Value = NumberText.Of(whole);
        }
    }
}
