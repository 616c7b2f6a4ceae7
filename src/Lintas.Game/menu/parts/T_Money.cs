using System.Globalization;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>The shop's money: a mirror of the stored "Currency", read again before every use.</summary>
public sealed class T_Money : Behaviour
{
    public int totalMoney;
    public Text? totalMoneyText;
    /// <summary>The offer shown when the money is short.</summary>
    public GameObject? showOfferWindow;
    public AudioSource? audioSource;
    public AudioClip? buyClip;
    public AudioClip? errorClip;

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        Reload();
        UpdateDisplay();
    }

    /// <summary>The money as stored now: spent or earned elsewhere in the menu, it counts.</summary>
    public int Reload() => totalMoney = Settings.GetInt(StoreKeys.Currency);

    public int GetMoney() => totalMoney;

    public void ChangeMoney(int value)
    {
        totalMoney = Settings.GetInt(StoreKeys.Currency) + value;
        UpdateDisplay();
        Settings.SetInt(StoreKeys.Currency, totalMoney);
        // The money cache follows the store, so the menu's own display shows the same.
        Keuangan.LoadCurrency();
    }

    public void UpdateDisplay()
    {
        if (totalMoneyText is null) return;
        totalMoneyText.Value = Format(totalMoney);
    }

    public static string Format(int money) =>
        (money > 50 ? money.ToString("###,###,###,###", CultureInfo.CurrentCulture) : money.ToString(CultureInfo.CurrentCulture)) + " $";

    public void PlayAudio(int id)
    {
        var clip = id == 0 ? buyClip : errorClip;
        if (audioSource is not null && clip is not null) audioSource.PlayOneShot(clip);
    }
}
