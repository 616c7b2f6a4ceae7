using System.Numerics;

namespace Lintas.Platform.Files;

/// <summary>
/// The in-game file browser: a full-screen dialog listing a folder's subfolders and the files its
/// filter lets through, with quick links, a parent button, a filter switch and a scrolling list.
/// <see cref="Open"/> shows it with the options of that one opening and calls back with the path
/// chosen (after the dialog has closed, so the callback may open it again). Mouse, keyboard and
/// controller: arrows or the d-pad move, Enter or A opens or chooses, Backspace or X goes up a folder,
/// Page Up/Down or the bumpers page, the wheel scrolls, Y switches the filter, Esc or B cancels.
/// Main thread only.
/// </summary>
public sealed class FileBrowser : Behaviour
{
    public const int VisibleRows = 10;
    public const int MaxQuickLinks = 6;
    public const int DefaultSortOrder = 20000;

    static readonly ColorRgba Backdrop = new(8, 10, 16, 200);
    static readonly ColorRgba PanelColor = new(24, 30, 44, 250);
    static readonly ColorRgba RowColor = new(36, 44, 62);
    static readonly ColorRgba RowSelected = new(150, 96, 30);
    static readonly ColorRgba ButtonColor = new(44, 62, 96);
    static readonly ColorRgba FolderInk = new(250, 214, 120);
    static readonly ColorRgba Paper = new(244, 241, 232);
    static readonly ColorRgba Muted = new(170, 180, 200);
    static readonly ColorRgba Warn = new(255, 140, 120);

    FileBrowserOptions _options = new();
    IReadOnlyList<FileFilter> _filters = [FileFilter.AllFiles];
    IReadOnlyList<QuickLink> _links = [];
    Action<string>? _chosen;
    Action? _cancelled;
    FolderListing? _listing;
    IReadOnlyList<FileEntry> _entries = [];
    Selectable? _previousFirst;
    int _armed = -1; // the file a first click picked; a second click on it chooses it

    // The dialog's parts, made by Create.
    Text _title = null!, _path = null!, _message = null!, _position = null!, _filterLabel = null!;
    readonly FileBrowserRow[] _rows = new FileBrowserRow[VisibleRows];
    readonly Image[] _rowImages = new Image[VisibleRows];
    readonly Text[] _rowTexts = new Text[VisibleRows];
    readonly Button[] _linkButtons = new Button[MaxQuickLinks];
    Button _up = null!, _filter = null!, _choose = null!, _useFolder = null!, _cancel = null!;

    /// <summary>Esc and the controller's B cancel; a host that routes Esc itself (a menu's back key) turns this off and presses <see cref="CancelButton"/>.</summary>
    public bool HandlesEscape { get; set; } = true;

    public bool IsOpen => GameObject.ActiveSelf;
    public FileBrowserOptions Options => _options;
    public string Folder => _listing?.Folder ?? "";
    public IReadOnlyList<FileEntry> Entries => _entries;
    public IReadOnlyList<FileFilter> Filters => _filters;
    public IReadOnlyList<QuickLink> QuickLinks => _links;
    public int FilterIndex { get; private set; }
    public FileFilter Filter => _filters[FilterIndex];

    /// <summary>Index into <see cref="Entries"/> of the highlighted line; -1 when the list is empty.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>Index of the first visible line.</summary>
    public int Scroll { get; private set; }

    /// <summary>What the message line says: why a folder could not be read, or that nothing matches.</summary>
    public string Message => _message.Value;

    public Button CancelButton => _cancel;

    /// <summary>Builds the dialog on its own canvas in <paramref name="scene"/>, closed.</summary>
    public static FileBrowser Create(Scene scene, string name = "FileBrowser", int sortOrder = DefaultSortOrder)
    {
        var canvas = UiBuilder.CreateCanvas(scene, name, sortOrder);
        var root = canvas.GameObject;
        var browser = root.AddComponent<FileBrowser>();
        browser.Build(root);
        root.SetActive(false);
        return browser;
    }

    static RectTransform Rt(Component c) => c.GetComponent<RectTransform>()!;

    void Build(GameObject root)
    {
        var back = UiBuilder.CreateImage(root, "Backdrop", Backdrop);
        Rt(back).Stretch();
        var panel = UiBuilder.CreateImage(root, "BrowserPanel", PanelColor);
        Rt(panel).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1640, 960));
        var p = panel.GameObject;
        var top = new Vector2(0.5f, 1f);
        _title = Label(p, "Title", "", 52, top, new Vector2(0, -52), new Vector2(1560, 70), Paper, TextAnchor.MiddleLeft);
        _title.Bold = true;
        _path = Label(p, "Path", "", 30, top, new Vector2(-180, -112), new Vector2(1200, 44), Muted, TextAnchor.MiddleLeft);
        _path.Wrap = false;

        var left = new Vector2(0f, 1f);
        _up = Btn(p, "UpButton", "Up a folder", left, new Vector2(24, -190), new Vector2(300, 74), GoUp);
        for (int i = 0; i < MaxQuickLinks; i++)
        {
            int link = i;
            _linkButtons[i] = Btn(p, "QuickLink" + i, "", left, new Vector2(24, -300 - i * 88), new Vector2(300, 74), () => OpenQuickLink(link));
        }

        for (int i = 0; i < VisibleRows; i++)
        {
            var img = UiBuilder.CreateImage(p, "Row" + i, RowColor);
            Rt(img).Place(top, new Vector2(165, -190 - i * 64), new Vector2(1260, 58));
            var row = img.GameObject.AddComponent<FileBrowserRow>();
            row.TargetGraphic = img;
            row.Browser = this;
            row.Row = i;
            var t = UiBuilder.CreateText(img.GameObject, "Text", "", 32, Paper, TextAnchor.MiddleLeft);
            Rt(t).Stretch(16);
            t.Wrap = false;
            _rows[i] = row;
            _rowImages[i] = img;
            _rowTexts[i] = t;
        }
        _position = Label(p, "Position", "", 28, top, new Vector2(600, -112), new Vector2(360, 44), Muted, TextAnchor.MiddleRight);

        var bottom = new Vector2(0.5f, 0f);
        _filter = Btn(p, "FilterButton", "", bottom, new Vector2(-470, 60), new Vector2(620, 74), NextFilter);
        _filterLabel = _filter.GetComponentInChildren<Text>(includeInactive: true)!;
        _filterLabel.FontSize = 26;
        _useFolder = Btn(p, "UseFolderButton", "Use this folder", bottom, new Vector2(130, 60), new Vector2(320, 74), UseFolder);
        _choose = Btn(p, "ChooseButton", "Choose", bottom, new Vector2(440, 60), new Vector2(240, 74), ChooseSelected, new ColorRgba(46, 150, 84));
        _cancel = Btn(p, "CancelButton", "Cancel", bottom, new Vector2(690, 60), new Vector2(220, 74), Cancel, new ColorRgba(70, 74, 90));
        _message = Label(p, "Message", "", 30, bottom, new Vector2(165, 150), new Vector2(1260, 50), Warn, TextAnchor.MiddleLeft);
    }

    static Text Label(GameObject parent, string name, string value, int size, Vector2 anchor, Vector2 pos, Vector2 box, ColorRgba color, TextAnchor align)
    {
        var t = UiBuilder.CreateText(parent, name, value, size, color, align);
        Rt(t).Place(anchor, pos, box);
        return t;
    }

    static Button Btn(GameObject parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick, ColorRgba? color = null)
    {
        var b = UiBuilder.CreateButton(parent, name, label, color ?? ButtonColor, ColorRgba.White, 32);
        Rt(b).Place(anchor, pos, size);
        b.OnClick.AddListener(onClick);
        return b;
    }

    // ---- opening and closing ---------------------------------------------------------------

    /// <summary>
    /// Shows the dialog for one choice. <paramref name="chosen"/> gets the full path of the file (or,
    /// with <see cref="FileBrowserOptions.AllowFolderChoice"/>, the folder) picked; <paramref name="cancelled"/>
    /// runs when the player backs out. Opening again while open replaces the earlier request, which is cancelled.
    /// </summary>
    public void Open(FileBrowserOptions options, Action<string> chosen, Action? cancelled = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(chosen);
        if (IsOpen) Close()?.Invoke();
        _options = options;
        _filters = options.AllFilters();
        FilterIndex = options.DefaultFilterIndex();
        _links = (options.QuickLinks ?? UserFolders.StandardLinks()).Take(MaxQuickLinks).ToArray();
        _chosen = chosen;
        _cancelled = cancelled;
        _title.Value = options.Title;
        _useFolder.GameObject.SetActive(options.AllowFolderChoice);
        for (int i = 0; i < MaxQuickLinks; i++)
        {
            bool shown = i < _links.Count;
            _linkButtons[i].GameObject.SetActive(shown);
            if (shown) _linkButtons[i].GetComponentInChildren<Text>(includeInactive: true)!.Value = _links[i].Label;
        }
        GameObject.SetActive(true);
        var events = Engine.EventSystem;
        _previousFirst = events.FirstSelected;

        string start = string.IsNullOrWhiteSpace(options.StartFolder) ? UserFolders.Home : options.StartFolder;
        if (!Navigate(start))
        {
            string why = _message.Value;
            if (!Navigate(UserFolders.Home)) Navigate(Path.GetPathRoot(Path.GetFullPath(UserFolders.Home)) ?? "/");
            _message.Value = why;
        }
        FocusList();
    }

    /// <summary>Closes without a choice.</summary>
    public void Cancel()
    {
        if (!IsOpen) return;
        var cancelled = _cancelled;
        Close();
        cancelled?.Invoke();
    }

    Action? Close()
    {
        var cancelled = _cancelled;
        _chosen = null;
        _cancelled = null;
        var events = Engine.EventSystem;
        if (events.Selected is { } s && s.Transform.IsChildOf(Transform)) events.SetSelected(null);
        events.FirstSelected = _previousFirst;
        _previousFirst = null;
        GameObject.SetActive(false);
        return cancelled;
    }

    void Finish(string path)
    {
        var chosen = _chosen;
        Close();
        chosen?.Invoke(path);
    }

    // ---- what the controls do --------------------------------------------------------------

    /// <summary>Shows <paramref name="folder"/>. When it cannot be read the list stays where it was and the message says why; false then.</summary>
    public bool Navigate(string folder)
    {
        var listing = FolderListing.Read(folder, Filter, _options.ExcludedExtensions);
        if (!listing.Ok)
        {
            _message.Value = listing.Error!;
            return false;
        }
        _listing = listing;
        _entries = listing.Entries;
        Selected = _entries.Count > 0 ? 0 : -1;
        Scroll = 0;
        _armed = -1;
        _message.Value = _entries.Count == 0 ? "Nothing here matches the filter." : "";
        Refresh();
        // A focused line may have gone with the old listing: the focus stays in the dialog.
        if (IsOpen && Engine.EventSystem.Selected is null or FileBrowserRow) FocusList();
        return true;
    }

    public void GoUp()
    {
        if (_listing is null) return;
        var parent = Directory.GetParent(_listing.Folder);
        if (parent is null) return;
        string from = _listing.Folder;
        if (!Navigate(parent.FullName)) return;
        // Land on the folder just left, as file managers do.
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].IsFolder && _entries[i].FullPath == from) { SelectIndex(i); break; }
    }

    public void OpenQuickLink(int index)
    {
        if ((uint)index >= (uint)_links.Count) return;
        Navigate(_links[index].Path);
    }

    /// <summary>Switches to the next filter (after the last comes "All files") and lists the folder again.</summary>
    public void NextFilter() => SetFilter((FilterIndex + 1) % _filters.Count);

    public void SetFilter(int index)
    {
        if ((uint)index >= (uint)_filters.Count) return;
        FilterIndex = index;
        if (_listing is not null) Navigate(_listing.Folder);
        else Refresh();
    }

    /// <summary>Opens the highlighted folder or chooses the highlighted file.</summary>
    public void Activate(int index)
    {
        if ((uint)index >= (uint)_entries.Count) return;
        var e = _entries[index];
        if (e.IsFolder) Navigate(e.FullPath);
        else Finish(e.FullPath);
    }

    public void ChooseSelected()
    {
        if (Selected >= 0 && !_entries[Selected].IsFolder) Finish(_entries[Selected].FullPath);
        else if (Selected >= 0) Activate(Selected);
        else _message.Value = "Pick a file first.";
    }

    public void UseFolder()
    {
        if (_options.AllowFolderChoice && _listing is not null) Finish(_listing.Folder);
    }

    /// <summary>Moves the highlight by <paramref name="delta"/> lines, scrolling as needed; false at either end.</summary>
    public bool MoveSelection(int delta)
    {
        if (_entries.Count == 0) return false;
        int target = Math.Clamp(Selected + delta, 0, _entries.Count - 1);
        if (target == Selected) return false;
        SelectIndex(target);
        return true;
    }

    /// <summary>Scrolls the list by whole lines without moving past its ends.</summary>
    public void ScrollBy(int lines)
    {
        int max = Math.Max(0, _entries.Count - VisibleRows);
        Scroll = Math.Clamp(Scroll + lines, 0, max);
        if (Selected >= 0) Selected = Math.Clamp(Selected, Scroll, Math.Min(_entries.Count - 1, Scroll + VisibleRows - 1));
        Refresh();
        FocusSelectedIfListHasFocus();
    }

    void SelectIndex(int index)
    {
        Selected = index;
        if (Selected < Scroll) Scroll = Selected;
        else if (Selected >= Scroll + VisibleRows) Scroll = Selected - VisibleRows + 1;
        _armed = -1;
        _message.Value = "";
        Refresh();
        FocusSelectedIfListHasFocus();
    }

    internal void ClickRow(int row)
    {
        int index = Scroll + row;
        if ((uint)index >= (uint)_entries.Count) return;
        if (_entries[index].IsFolder || index == _armed) Activate(index);
        else
        {
            SelectIndex(index);
            _armed = index;
        }
    }

    internal void ActivateRow(int row) => Activate(Scroll + row);

    // ---- each frame ------------------------------------------------------------------------

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (HandlesEscape && (input.GetKeyDown(Key.Escape) || PadDown(input, PadButton.B)))
        {
            Cancel();
            return;
        }
        if (input.GetKeyDown(Key.Backspace) || PadDown(input, PadButton.X)) GoUp();
        else if (input.GetKeyDown(Key.PageDown) || PadDown(input, PadButton.RightBumper)) Page(1);
        else if (input.GetKeyDown(Key.PageUp) || PadDown(input, PadButton.LeftBumper)) Page(-1);
        else if (input.GetKeyDown(Key.Home) && _entries.Count > 0) SelectIndex(0);
        else if (input.GetKeyDown(Key.End) && _entries.Count > 0) SelectIndex(_entries.Count - 1);
        else if (PadDown(input, PadButton.Y)) NextFilter();
        float wheel = input.MouseScrollDelta;
        if (wheel != 0f) ScrollBy(wheel > 0 ? -3 : 3);
    }

    void Page(int direction)
    {
        if (_entries.Count == 0) return;
        SelectIndex(Math.Clamp(Selected + direction * VisibleRows, 0, _entries.Count - 1));
    }

    static bool PadDown(Input input, PadButton b)
    {
        for (int p = 1; p <= InputSample.MaxPads; p++)
            if (input.GetButtonDown(PadNames[p - 1, (int)b])) return true;
        return false;
    }

    static readonly string[,] PadNames = BuildPadNames();

    static string[,] BuildPadNames()
    {
        var names = new string[InputSample.MaxPads, 17];
        for (int p = 0; p < InputSample.MaxPads; p++)
            for (int b = 0; b < 17; b++) names[p, b] = $"joystick {p + 1} button {b}";
        return names;
    }

    // ---- showing the state -----------------------------------------------------------------

    void Refresh()
    {
        _path.Value = ShortenFront(Folder, MaxPathLength);
        _filterLabel.Value = "Show: " + Filter.Label;
        for (int i = 0; i < VisibleRows; i++)
        {
            int index = Scroll + i;
            bool shown = index < _entries.Count;
            _rows[i].GameObject.SetActive(shown);
            if (!shown) continue;
            var e = _entries[index];
            _rowTexts[i].Value = Shorten(e.IsFolder ? e.Name + "/" : e.Name, MaxNameLength);
            _rowTexts[i].Color = e.IsFolder ? FolderInk : Paper;
            _rowImages[i].Color = index == Selected ? RowSelected : RowColor;
        }
        _position.Value = _entries.Count == 0 ? "" : $"{Scroll + 1}-{Math.Min(_entries.Count, Scroll + VisibleRows)} of {_entries.Count}";
        _choose.Interactable = Selected >= 0 && !_entries[Selected].IsFolder;
    }

    const int MaxNameLength = 64, MaxPathLength = 72;

    /// <summary>A long name cut in the middle, so its start and its extension both show.</summary>
    internal static string Shorten(string name, int max)
    {
        if (name.Length <= max) return name;
        int tail = max / 3;
        return string.Concat(name.AsSpan(0, max - tail - 3), "...", name.AsSpan(name.Length - tail));
    }

    /// <summary>A long folder path cut at its start: the folders nearest the one shown matter most.</summary>
    internal static string ShortenFront(string path, int max) =>
        path.Length <= max ? path : string.Concat("...", path.AsSpan(path.Length - (max - 3)));

    void FocusList()
    {
        var events = Engine.EventSystem;
        Selectable first = _entries.Count > 0 ? _rows[Selected - Scroll] : _up;
        events.FirstSelected = first;
        events.SetSelected(first);
    }

    void FocusSelectedIfListHasFocus()
    {
        var events = Engine.EventSystem;
        if (Selected < 0) return;
        var row = _rows[Selected - Scroll];
        if (events.Selected is FileBrowserRow || events.Selected is null) events.SetSelected(row);
        events.FirstSelected = row;
    }
}
