using System.Numerics;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// Tells the player, once a run, that progress could not be saved (read-only folder, full disk, a
/// folder where the file should be), so earnings are not lost without a word. The store keeps
/// trying; the notice stays until the player presses OK. Lives in the persistent scene.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const int SortOrder = 30000;
    public const string Title = "Your progress could not be saved";

    public FileSettingsStore? Store;
    public GameObject? Panel;
    public Text? Reason;

    /// <summary>True once the notice has been shown in this run.</summary>
    public bool Told { get; private set; }

    protected override void Update()
    {
        if (Told || Store?.SaveFailure is not { } failure) return;
        Told = true;
        if (Reason is not null)
            Reason.Value = $"{failure}\nThe game keeps trying at every change and when you quit. Free some disk space, or make sure this folder can be written:\n{Path.GetDirectoryName(Store.FilePath)}";
        Panel?.SetActive(true);
        Engine.Log.Warning($"{Title}: {failure}");
    }

    public void Dismiss()
    {
        Panel?.SetActive(false);
        SndPlayer.playClick();
    }

    /// <summary>Builds the hidden notice in the persistent scene, watching <paramref name="store"/>.</summary>
    public static SaveNotice Attach(Engine engine, FileSettingsStore store)
    {
        var canvas = UiBuilder.CreateCanvas(engine.Scenes.Persistent, "Save Notice", SortOrder);
        var root = canvas.GameObject;
        var notice = root.AddComponent<SaveNotice>();
        var panel = UiBuilder.CreateRect(root, "PanelSaveProblem").Stretch().GameObject;
        UiBuilder.CreateImage(panel, "Dim", new ColorRgba(0, 0, 0, 150)).GetComponent<RectTransform>()!.Stretch();
        var card = UiBuilder.CreateImage(panel, "Card", new ColorRgba(244, 241, 232));
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1300, 560));
        var title = UiBuilder.CreateText(card.GameObject, "Title", Title, 60, new ColorRgba(170, 52, 44));
        title.Bold = true;
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1200, 80));
        var reason = UiBuilder.CreateText(card.GameObject, "SaveProblemReason", "", 34, new ColorRgba(20, 24, 32));
        reason.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1200, 260));
        var ok = UiBuilder.CreateButton(card.GameObject, "ButtonSaveProblemOk", "OK", new ColorRgba(46, 125, 80), ColorRgba.White, 40);
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(320, 100));
        ok.OnClick.AddListener(notice.Dismiss);
        panel.SetActive(false);
        notice.Store = store;
        notice.Panel = panel;
        notice.Reason = reason;
        return notice;
    }
}
