using System.Globalization;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>Opens the gift panel at most <see cref="counter"/> times a visit of the menu; closing gives an opening back.</summary>
public sealed class GiftManager : Behaviour
{
    public GameObject? giftButton;
    public GameObject? giftPanel;
    public Text? giftNumber;

    /// <summary>Openings left; not stored, so every load of the menu starts again at 2.</summary>
    public int counter = 2;

    public void start() => ShowCounter();

    public void TombolGift()
    {
        counter--;
        giftPanel?.SetActive(true);
        ShowCounter();
        SndPlayer.playBeep();
        if (counter == 0) giftButton?.SetActive(false);
    }

    public void TombolCancelGift()
    {
        counter++;
        giftPanel?.SetActive(false);
        ShowCounter();
        SndPlayer.playBeep();
        if (counter > 0) giftButton?.SetActive(true);
    }

    void ShowCounter()
    {
        if (giftNumber is not null) giftNumber.Value = counter.ToString(CultureInfo.InvariantCulture);
    }
}
