/*
 * Shows and hides the gift panel without counting its openings, and stores the wagon choice in the
 * settings.
 */
using System.Globalization;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

// The plain gift panel handlers and the wagon choice.
public sealed partial class MenuManager
{
    public void TombolGift()
    {
        giftPanel?.SetActive(true);
        SndPlayer.playBeep();
    }

    public void TombolCancelGift()
    {
        giftPanel?.SetActive(false);
        SndPlayer.playBeep();
    }

    /// <summary>
    /// The parameter hides the class's own ID, so the number stored is the caller's argument.
    /// </summary>
    public void PilihWagon(int ID)
    {
        Settings.SetInt(StoreKeys.WagonID, ID);
        SndPlayer.playClick();
        Engine.Log.Trace("WagonID " + ID.ToString(CultureInfo.InvariantCulture));
    }
}
