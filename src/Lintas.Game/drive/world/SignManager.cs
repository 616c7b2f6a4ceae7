using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>A road sign naming the cities of the tile before, this tile and the tile after.</summary>
public sealed class SignManager : Behaviour
{
    public TextMesh? textBefore;
    public TextMesh? textCurrent;
    public TextMesh? textNext;
    public int beforeSceneID, currentSceneID, nextSceneID;
    public string currentScene = "";

    protected override void Start()
    {
        currentScene = GameObject.Scene.Name;
        currentSceneID = TileNames.OfScene(this);
        beforeSceneID = currentSceneID - 1;
        nextSceneID = currentSceneID + 1;
        // Beyond the world's ends (tiles 0 and 9) no name is stored, so those lines stay empty.
        if (textCurrent is not null) textCurrent.Text = Settings.GetString(StoreKeys.Kota(currentSceneID));
        if (textNext is not null) textNext.Text = Settings.GetString(StoreKeys.Kota(nextSceneID));
        if (textBefore is not null) textBefore.Text = Settings.GetString(StoreKeys.Kota(beforeSceneID));
    }
}
