using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// The route picker of the map screen: the origin city on one panel, then the destination on a
/// second, which stores the route and starts the trip. Stored words stay "Satu".."Delapan";
/// display names travel under "Kota1".."Kota8".
/// </summary>
public sealed class MapManager : Behaviour
{
    public MenuManager? menuManager;

    public string Satu = "", Dua = "", Tiga = "", Empat = "", Lima = "", Enam = "", Tujuh = "", Delapan = "";

    public GameObject? PanelOrigin;
    public GameObject? PanelDestination;

    /// <summary>City names on the origin panel, index 0 for city 1.</summary>
    public Text?[] Kota = new Text?[CityWords.Count];

    /// <summary>City names on the destination panel, index 0 for city 1.</summary>
    public Text?[] KotaDestination = new Text?[CityWords.Count];

    /// <summary>Destination buttons, index 0 for city 1; the origin's own is made non-interactable.</summary>
    public Button?[] Destination = new Button?[CityWords.Count];

    /// <summary>The time-of-day buttons, in the order of <see cref="TripTime.Words"/>.</summary>
    public Button?[] TimeButtons = new Button?[TripTime.Words.Length];

    public static readonly ColorRgba TimeChosen = new(214, 150, 30), TimeOther = new(40, 56, 80);

    /// <summary>A time-of-day button: the next trip starts then.</summary>
    public void TombolTime(int index)
    {
        if (index < 0 || index >= TripTime.Words.Length) return;
        SndPlayer.playClick();
        Settings.SetString(StoreKeys.TimeOfDay, TripTime.Words[index]);
        ShowTime();
    }

    /// <summary>Marks the stored choice among the time-of-day buttons.</summary>
    public void ShowTime()
    {
        int chosen = Array.IndexOf(TripTime.Words, TripTime.Stored());
        for (int i = 0; i < TimeButtons.Length; i++)
            if (TimeButtons[i] is { } b)
            {
                // The button's picture is white: its state colours are the whole of its colour.
                var colour = i == chosen ? TimeChosen : TimeOther;
                b.Colors = new ColorBlock
                {
                    Normal = colour,
                    Highlighted = Lighter(colour),
                    Pressed = Darker(colour, 0.8f),
                    Disabled = Darker(colour, 0.6f),
                };
            }
    }

    static ColorRgba Lighter(ColorRgba c) =>
        new((byte)Math.Min(255, c.R + 40), (byte)Math.Min(255, c.G + 40), (byte)Math.Min(255, c.B + 40), c.A);

    static ColorRgba Darker(ColorRgba c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    public string CityName(int city) => city switch
    {
        1 => Satu, 2 => Dua, 3 => Tiga, 4 => Empat, 5 => Lima, 6 => Enam, 7 => Tujuh, 8 => Delapan, _ => "",
    };

    protected override void Awake()
    {
        for (int city = 1; city <= CityWords.Count; city++)
        {
            string name = CityName(city);
            if (Kota[city - 1] is { } a) a.Value = name;
            if (KotaDestination[city - 1] is { } b) b.Value = name;
            Settings.SetString(StoreKeys.Kota(city), name);
        }
    }

    public void TombolOrigin(int nomor)
    {
        SndPlayer.playClick();
        PanelOrigin?.SetActive(false);
        PanelDestination?.SetActive(true);
        if (CityWords.Word(nomor) is not { } word) return;
        Settings.SetString(StoreKeys.Origin, word);
        Settings.SetInt(StoreKeys.OriginID, nomor);
        for (int i = 0; i < Destination.Length; i++)
            if (Destination[i] is { } b) b.Interactable = i + 1 != nomor;
    }

    public void TombolDestination(int nomor)
    {
        SndPlayer.playClick();
        if (CityWords.Word(nomor) is not { } word) return;
        Settings.SetString(StoreKeys.Destination, word);
        Settings.SetInt(StoreKeys.DestinationID, nomor);
        menuManager?.TombolPlay();
    }

    /// <summary>The map's back button: from the destination panel to the origin panel, else out to the garage.</summary>
    public void TombolBack()
    {
        if (PanelDestination is { ActiveSelf: true })
        {
            PanelDestination.SetActive(false);
            PanelOrigin?.SetActive(true);
            SndPlayer.playClick();
        }
        else menuManager?.TombolGarage();
    }

    /// <summary>Each visit of the map starts on the origin panel (the map screen calls it when shown).</summary>
    public void ShowOrigin()
    {
        ShowTime();
        PanelOrigin?.SetActive(true);
        PanelDestination?.SetActive(false);
    }
}
