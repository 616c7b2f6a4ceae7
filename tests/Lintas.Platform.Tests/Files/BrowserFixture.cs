/*
 * Drives one file browser in a headless engine over a temporary folder, so that a test can act as
 * a player and read back what is on screen. A test fills the folder with File and Folder, then
 * calls Open, which ties the browser's callbacks to Chosen and Cancels. Click, Tap and Pad pass
 * input through the shared UI fixture and run the frames it needs. Dispose removes the folder.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.Platform.Files;
using Lintas.Platform.Tests.Ui;

namespace Lintas.Platform.Tests.Files;

/// <summary>A headless engine holding one file browser, a temporary folder to browse, and a player's hands.</summary>
internal sealed class BrowserFixture : IDisposable
{
    public readonly UiFixture Ui = new();
    public readonly FileBrowser Browser;
    public readonly string Root = Path.Combine(Path.GetTempPath(), "lintas-browser-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> Chosen = new();
    public int Cancels;

    public BrowserFixture()
    {
        Directory.CreateDirectory(Root);
        Browser = FileBrowser.Create(Ui.Engine.Scenes.ActiveScene);
    }

    public string File(string relative, string text = "x")
    {
        string path = Path.Combine(Root, relative);
        // The parent is created first so that a nested name such as Albums/one.mp3 works without a
        // call to Folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public string Folder(string relative) => Directory.CreateDirectory(Path.Combine(Root, relative)).FullName;

    public void Open(FileBrowserOptions options)
    {
        Browser.Open(options, Chosen.Add, () => Cancels++);
        Ui.Frame();
    }

    /// <summary>The names the list shows from its top, as the rows read them.</summary>
    public List<string> VisibleNames()
    {
        var names = new List<string>();
        for (int i = 0; i < FileBrowser.VisibleRows; i++)
        {
            var row = Ui.Engine.Find("Row" + i);
            // Rows that are missing or inactive are skipped, so a short folder gives fewer names
            // than VisibleRows.
            if (row is null || !row.ActiveInHierarchy) continue;
            names.Add(row.GetComponentInChildren<Text>()!.Value);
        }
        return names;
    }

    public Vector2 CentreOf(string name)
    {
        var go = Ui.Engine.Find(name) ?? throw new InvalidOperationException($"no active '{name}'");
        var s = go.GetComponent<Selectable>()!;
        return s.ScreenCenter;
    }

    public void Click(string name)
    {
        Ui.Frame(); // lay out what changed
        Ui.Press(CentreOf(name));
        Ui.Release();
    }

    public void Tap(Key key)
    {
        // Press and release each get their own frame, as the engine sees device state only when a
        // frame runs.
        Ui.Device.SetKey(key, true);
        Ui.Frame();
        Ui.Device.SetKey(key, false);
        Ui.Frame();
    }

    public void Pad(PadButton button)
    {
        // The pad's state is a bit mask with one bit per button, so 0 lets go of them all.
        Ui.Device.SetPad(0, Vector2.Zero, 1u << (int)button);
        Ui.Frame();
        Ui.Device.SetPad(0, Vector2.Zero, 0);
        Ui.Frame();
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (DirectoryNotFoundException) { }
    }
}
