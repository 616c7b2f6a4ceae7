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
        PanelOrigin?.SetActive(true);
        PanelDestination?.SetActive(false);
    }
}
