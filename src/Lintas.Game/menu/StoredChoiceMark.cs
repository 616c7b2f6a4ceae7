using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>Lights a choice button while the stored setting holds its value, so the current choice shows.</summary>
public sealed class StoredChoiceMark : Behaviour
{
    public static readonly ColorRgba Chosen = new(232, 140, 32);

    public string key = "";
    public string? stringValue;
    public int intValue;

    /// <summary>The choice that counts when the key is absent or empty.</summary>
    public bool isDefault;
    /// <summary>For a number: the value that counts while the stored one selects nothing (absent or out of 1..6).</summary>
    public Func<int>? intDefault;

    public Image? image;
    ColorRgba _normal;

    protected override void Awake() => _normal = image?.Color ?? ColorRgba.White;

    public bool IsChosen
    {
        get
        {
            if (stringValue is not null)
            {
                string v = Settings.GetString(key);
                return v.Length == 0 ? isDefault : string.Equals(v, stringValue, StringComparison.Ordinal);
            }
            int stored = Settings.GetInt(key);
            if (intDefault is not null && stored is < 1 or > 6) stored = intDefault();
            return stored == intValue;
        }
    }

    protected override void Update()
    {
        if (image is null) return;
        var want = IsChosen ? Chosen : _normal;
        if (image.Color != want) image.Color = want;
    }
}
