using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// The part buttons of one kind on the customisation screen: they fit an owned part on the
/// showroom vehicle, or preview a locked one and open the shop window. The padlocks follow the
/// vehicle shown: they refresh when the tab opens and whenever the showroom vehicle changes.
/// </summary>
public abstract class PartSelection<THolder> : Behaviour where THolder : PartHolder
{
    public T_Shop? tShop;

    GameObject? _lockedFor;

    protected abstract ItemType Kind { get; }

    /// <summary>The holder of the kind on the showroom vehicle (the object tagged "Player").</summary>
    protected THolder? FindHolder() => Engine.FindWithTag(Tags.Player)?.GetComponent<THolder>();

    protected override void Start()
    {
        tShop ??= Engine.FindObjectOfType<T_Shop>();
        if (tShop is not null)
        {
            var prices = tShop.Prices(Kind);
            var texts = tShop.PriceTexts(Kind);
            for (int i = 0; i < prices.Count && i < texts.Count; i++)
                texts[i].Value = prices[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        UpdateLocks();
    }

    protected override void OnEnable() => UpdateLocks();

    protected override void Update()
    {
        var shown = Engine.FindWithTag(Tags.Player);
        if (shown != _lockedFor) UpdateLocks();
    }

    public void UpdateLocks()
    {
        if (tShop is null) return;
        var holder = FindHolder();
        _lockedFor = holder?.GameObject;
        if (holder is null) return;
        var locks = tShop.Locks(Kind);
        int n = tShop.Prices(Kind).Count;
        for (int i = 0; i < n && i < locks.Count; i++)
        {
            locks[i].SetActive(true);
            if (Settings.GetInt(StoreKeys.Part(holder.carID, (PartKind)Kind, i)) == StoreKeys.Owned) locks[i].SetActive(false);
        }
    }

    protected void Select(int id)
    {
        var holder = FindHolder();
        if (holder is null) return;
        int car = holder.carID;
        var kind = (PartKind)Kind;
        holder.Fit(id);
        if (Settings.GetInt(StoreKeys.Part(car, kind, id)) == StoreKeys.Owned)
        {
            Settings.SetInt(StoreKeys.FittedPart(car, kind), id);
            tShop?.ShowWindow(false);
        }
        else if (tShop is not null)
        {
            tShop.carID = car;
            tShop.itemID = id;
            tShop.itemType = Kind;
            tShop.ShowWindow(true);
        }
    }
}
