/*
 * Keeps the part on offer and the per-kind price lists, and carries out the purchase.
 * PartSelection writes the car, part number and kind together before it opens the window, and
 * BuyItem later reads those fields, so they must be set first. Money is checked and spent through
 * T_Money, while ownership and the fitted part go into Settings, from which the padlocks and
 * holders are refreshed.
 */
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// The shop window of the tuning parts: the part on offer (car, kind, number), and per kind its
/// prices, padlocks and price labels, index n for part n.
/// </summary>
public sealed class T_Shop : Behaviour
{
    public GameObject? shopWindow;
    public int carID;
    public int itemID;
    public ItemType itemType;

    public List<int> FrontBumperPrice = new();
    public List<GameObject> FrontBumperLocks = new();
    public List<Text> FrontBumperPriceTexts = new();
    public List<int> RearBumperPrice = new();
    public List<GameObject> RearBumperLocks = new();
    public List<Text> RearBumperPriceTexts = new();
    public List<int> SideSkirtPrice = new();
    public List<GameObject> SideSkirtLocks = new();
    public List<Text> SideSkirtPriceTexts = new();
    public List<int> RimsPrice = new();
    public List<GameObject> RimsLocks = new();
    public List<Text> RimsPriceTexts = new();
    public List<int> SpoilerPrice = new();
    public List<GameObject> SpoilerLocks = new();
    public List<Text> SpoilerPriceTexts = new();

    public T_Money? tMoney;

    protected override void Awake() => tMoney ??= Engine.FindObjectOfType<T_Money>();

    /// <summary>
    /// Returns the live list, not a copy. The default arm serves Spoiler, so a new kind needs its
    /// own arm here and in the two lookups below.
    /// </summary>
    public List<int> Prices(ItemType kind) => kind switch
    {
        ItemType.FrontBumper => FrontBumperPrice,
        ItemType.RearBumper => RearBumperPrice,
        ItemType.SideSkirt => SideSkirtPrice,
        ItemType.Rims => RimsPrice,
        _ => SpoilerPrice,
    };

    public List<GameObject> Locks(ItemType kind) => kind switch
    {
        ItemType.FrontBumper => FrontBumperLocks,
        ItemType.RearBumper => RearBumperLocks,
        ItemType.SideSkirt => SideSkirtLocks,
        ItemType.Rims => RimsLocks,
        _ => SpoilerLocks,
    };

    public List<Text> PriceTexts(ItemType kind) => kind switch
    {
        ItemType.FrontBumper => FrontBumperPriceTexts,
        ItemType.RearBumper => RearBumperPriceTexts,
        ItemType.SideSkirt => SideSkirtPriceTexts,
        ItemType.Rims => RimsPriceTexts,
        _ => SpoilerPriceTexts,
    };

    /// <summary>The buy button: pays the price of the part on offer when the money reaches it, else says the money is short.</summary>
    public void BuyItem()
    {
        var prices = Prices(itemType);
        if (tMoney is not null && itemID >= 0 && itemID < prices.Count)
        {
            int price = prices[itemID];
            // Reload reads the stored balance first; an exact match buys: 500 held at price 500
            // leaves 0.
            if (tMoney.Reload() < price)
            {
                tMoney.PlayAudio(1);
                tMoney.showOfferWindow?.SetActive(true);
            }
            else
            {
                tMoney.ChangeMoney(-price);
                // The cast keeps the number, so both enums must number the kinds alike.
                var kind = (PartKind)itemType;
                Settings.SetInt(StoreKeys.Part(carID, kind, itemID), StoreKeys.Owned);
                // Select has already fitted the part as a preview; storing its number makes
                // ShowStored keep it.
                Settings.SetInt(StoreKeys.FittedPart(carID, kind), itemID);
                var locks = Locks(itemType);
                if (itemID < locks.Count) locks[itemID].SetActive(false);
                tMoney.PlayAudio(0);
            }
        }
        // Reached on each path, so with too little money the offer stays up after the shop closes.
        ShowWindow(false);
    }

    public void ShowWindow(bool state) => shopWindow?.SetActive(state);
}
