using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>A city board: both faces show the stored name of its tile's city.</summary>
public sealed class CityManager : Behaviour
{
    public TextMesh? text1;
    public TextMesh? text2;
    public int currentSceneID;
    public string currentScene = "";

    protected override void Start()
    {
        currentScene = GameObject.Scene.Name;
        currentSceneID = TileNames.OfScene(this);
        string name = Settings.GetString(StoreKeys.Kota(currentSceneID));
        if (text1 is not null) text1.Text = name;
        if (text2 is not null) text2.Text = name;
    }
}
