using System.Numerics;

namespace Loom.UI;

public enum FileChooserMode
{
    /// <summary>Choose one file (of the wanted extensions).</summary>
    File,

    /// <summary>Choose a folder: the one shown when the choice is confirmed.</summary>
    Folder,
}

/// <summary>A quick link of the chooser: a caption and the folder it shows.</summary>
public sealed record FileChooserLink(string Name, string Folder);

/// <summary>What a <see cref="FileChooser"/> shows and may choose. Captions are shown as given (pass localised texts).</summary>
public sealed class FileChooserOptions
{
    /// <summary>The folder the chooser stays in.</summary>
    public required string Root { get; init; }

    /// <summary>The folder shown first, relative to the root ("a/b"); the root when empty or refused.</summary>
    public string StartFolder { get; init; } = "";

    public FileChooserMode Mode { get; init; } = FileChooserMode.File;

    /// <summary>File name endings listed in file mode (".json"); none lists every file.</summary>
    public IReadOnlyList<string> Extensions { get; init; } = [];

    public string Title { get; init; } = "";

    /// <summary>The name of the file filter, shown beside the title with its extensions ("Images (.png, .jpg)").</summary>
    public string FilterName { get; init; } = "";

    /// <summary>Buttons that jump to a folder (the user's folder, say); a folder outside the root becomes the new root.</summary>
    public IReadOnlyList<FileChooserLink> QuickLinks { get; init; } = [];

    public string UpText { get; init; } = "..";

    public string ChooseText { get; init; } = "OK";

    public string CancelText { get; init; } = "Cancel";

    /// <summary>The sorting order of the chooser's own canvas: above the pages, below the drop-down lists.</summary>
    public int SortingOrder { get; init; } = 29000;
}

/// <summary>
/// A file and folder chooser drawn with the platform's own UI, above everything under its canvas: the current
/// folder's sub-folders (click to go in) and files (click to pick), a button up to the parent folder, and
/// choose and cancel buttons (Escape cancels too). It never leaves its root (see <see cref="FolderBrowser"/>). The choice, a full
/// path or null when cancelled, goes to the callback and to <see cref="Result"/>; then the chooser closes.
/// </summary>
public sealed class FileChooser : Component
{
    private static readonly Color PanelColor = new(0.12f, 0.12f, 0.14f, 0.97f);
    private static readonly Color RowColor = new(1, 1, 1, 0.04f);
    private static readonly Color PickedRowColor = new(0.3f, 0.5f, 0.9f, 0.6f);
    private const float RowHeight = 56;

    private readonly TaskCompletionSource<string?> result = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private FileChooserOptions options = null!;
    private FolderBrowser browser = null!;
    private Action<string?>? onDone;
    private IReadOnlyList<FolderEntry> entries = [];
    private string? picked;
    private Label folderLabel = null!;
    private Button chooseButton = null!;
    private Button upButton = null!;

    /// <summary>The chosen path, or null when the chooser was cancelled or closed without a choice.</summary>
    public Task<string?> Result => result.Task;

    public bool IsDone => result.Task.IsCompleted;

    /// <summary>The folder shown now.</summary>
    public string CurrentFolder => browser.CurrentFolder;

    /// <summary>The list of entries (its rows are the entries of the current folder).</summary>
    public RecyclingListView List { get; private set; } = null!;

    /// <summary>The name of the file picked in the current folder, or null.</summary>
    public string? PickedFile => picked;

    /// <summary>Opens a chooser under <paramref name="parent"/> (an object inside a canvas).</summary>
    public static FileChooser Open(SceneObject parent, FileChooserOptions options, Action<string?>? onDone = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(options);
        var root = SceneObject.CreateUI("File Chooser", parent);
        root.RectTransform!.StretchToParent();
        var chooser = root.AddComponent<FileChooser>();
        chooser.options = options;
        chooser.onDone = onDone;
        chooser.browser = new FolderBrowser(options.Root, options.Mode == FileChooserMode.File ? options.Extensions : null);
        if (options.StartFolder.Length > 0)
            chooser.browser.GoTo(options.StartFolder);
        chooser.Build();
        chooser.ShowFolder();
        return chooser;
    }

    /// <summary>Confirms: the picked file in file mode, the current folder in folder mode.</summary>
    public void Choose()
    {
        if (IsDone)
            return;
        if (options.Mode == FileChooserMode.Folder)
        {
            if (browser.RootExists)
                Finish(browser.CurrentFolder);
            return;
        }
        if (picked == null)
            return;
        var path = browser.FilePath(picked);
        if (path == null)
        {
            // Gone or moved since it was listed.
            ShowFolder();
            return;
        }
        Finish(path);
    }

    public void Cancel() => Finish(null);

    /// <summary>Closes the chooser from code (the caller moved on): reports no choice, like a cancel.</summary>
    public void Close() => Finish(null);

    /// <summary>Shows a quick link's folder: inside the root by its steps, else as the new root.</summary>
    public void GoToLink(FileChooserLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        if (IsDone)
            return;
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(link.Folder));
        var root = browser.Root;
        var relative = Path.GetRelativePath(root, folder);
        var inside = relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !Path.IsPathRooted(relative);
        if (inside)
        {
            browser = new FolderBrowser(root, options.Mode == FileChooserMode.File ? options.Extensions : null);
            if (relative != ".")
                browser.GoTo(relative.Replace('\\', '/'));
        }
        else
        {
            browser = new FolderBrowser(folder, options.Mode == FileChooserMode.File ? options.Extensions : null);
        }
        ShowFolder();
    }

    /// <summary>Escape cancels, and is taken so that the page below does not close too.</summary>
    protected override void Update()
    {
        if (!IsDone && Input.TakeKeyDown(Key.Escape))
            Cancel();
    }

    protected override void OnDestroy() => Finish(null, close: false);

    private void Finish(string? path, bool close = true)
    {
        if (!result.TrySetResult(path))
            return;
        try
        {
            onDone?.Invoke(path);
        }
        catch (Exception e)
        {
            Log.Error("file chooser: the choice callback failed: " + e);
        }
        if (close && !SceneObject.IsDestroyed)
        {
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
        }
    }

    // ---------------------------------------------------------------- browsing

    private void ShowFolder()
    {
        picked = null;
        entries = browser.List(includeFiles: options.Mode == FileChooserMode.File);
        folderLabel.Text = "/" + browser.RelativePath;
        upButton.Interactable = !browser.AtRoot;
        chooseButton.Interactable = options.Mode == FileChooserMode.Folder && browser.RootExists;
        List.SetItemCount(entries.Count);
    }

    private void OnRowClicked(int index)
    {
        if (IsDone || index < 0 || index >= entries.Count)
            return;
        var entry = entries[index];
        if (entry.Kind == FolderEntryKind.Folder)
        {
            browser.Enter(entry.Name); // refused (logged) when it changed since it was listed
            ShowFolder();
            return;
        }
        picked = entry.Name;
        chooseButton.Interactable = true;
        List.RefreshShownRows();
    }

    private void GoUp()
    {
        if (browser.GoUp())
            ShowFolder();
    }

    private void BindRow(ListRow row, int index)
    {
        if (row.IsNew)
        {
            var button = row.SceneObject.GetComponent<Button>()!;
            button.OnClick.AddListener(() => OnRowClicked(row.Index));
        }
        var entry = entries[index];
        row.SceneObject.Find("Text")!.GetComponent<Label>()!.Text = entry.Kind == FolderEntryKind.Folder ? entry.Name + "/" : entry.Name;
        row.SceneObject.GetComponent<Image>()!.Color = entry.Kind == FolderEntryKind.File && entry.Name == picked ? PickedRowColor : RowColor;
    }

    // ---------------------------------------------------------------- building

    private void Build()
    {
        var root = SceneObject;
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = options.SortingOrder;
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f); // takes the pointer from what lies below

        var panel = Box("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 800));
        panel.AddComponent<Image>().Color = PanelColor;

        Text("Title", panel, options.Title, 36, new Vector2(30, -20), new Vector2(-60, 50));
        if (options.FilterName.Length > 0 && options.Mode == FileChooserMode.File)
        {
            var filter = Text("Filter", panel, options.FilterName + " (" + string.Join(", ", options.Extensions) + ")", 24, new Vector2(30, -20), new Vector2(-60, 50));
            filter.Alignment = TextAnchor.MiddleRight;
        }
        folderLabel = Text("Folder", panel, "/", 26, new Vector2(30, -80), new Vector2(-200, 40));
        upButton = MakeButton("Up", panel, options.UpText, new Vector2(1, 1), new Vector2(-30, -75), new Vector2(130, 50), GoUp);

        var view = Box("Entries", panel, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        view.RectTransform!.OffsetMin = new Vector2(30, 110);
        view.RectTransform.OffsetMax = new Vector2(-30, -140);
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 0.25f);
        view.AddComponent<Mask>();
        var content = SceneObject.CreateUI("Content", view).RectTransform!;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;

        var template = Box("Entry", content.SceneObject, new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, RowHeight));
        template.AddComponent<Image>().Color = RowColor;
        template.AddComponent<Button>();
        var rowText = Text("Text", template, "", 26, Vector2.Zero, Vector2.Zero);
        rowText.RectTransform.AnchorMin = Vector2.Zero;
        rowText.RectTransform.OffsetMin = new Vector2(16, 0);
        rowText.RectTransform.OffsetMax = new Vector2(-16, 0);

        List = view.AddComponent<RecyclingListView>();
        List.RowTemplates.Add(template);
        List.Spacing = 4;
        List.SetRowBinder("Entry", BindRow);

        chooseButton = MakeButton("Choose", panel, options.ChooseText, new Vector2(1, 0), new Vector2(-200, 30), new Vector2(150, 60), Choose);
        MakeButton("Cancel", panel, options.CancelText, new Vector2(1, 0), new Vector2(-30, 30), new Vector2(150, 60), Cancel);
        for (var i = 0; i < options.QuickLinks.Count; i++)
        {
            var link = options.QuickLinks[i];
            MakeButton("Link " + link.Name, panel, link.Name, Vector2.Zero, new Vector2(30 + i * 170, 30), new Vector2(150, 60), () => GoToLink(link));
        }
    }

    /// <summary>A rect with given anchors (both at <paramref name="anchorMin"/>..<paramref name="anchorMax"/>), pivot at the anchor.</summary>
    private static SceneObject Box(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    /// <summary>A label across the top of its parent, <paramref name="offset"/> in from the top left.</summary>
    private static Label Text(string name, SceneObject parent, string text, float fontSize, Vector2 offset, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Color.White;
        label.WordWrap = false;
        label.RaycastTarget = false;
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    private static Button MakeButton(string name, SceneObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var o = Box(name, parent, anchor, anchor, position, size);
        o.AddComponent<Image>().Color = new Color(0.25f, 0.25f, 0.3f);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Text("Text", o, caption, 26, Vector2.Zero, Vector2.Zero);
        label.RectTransform.AnchorMin = Vector2.Zero;
        label.Alignment = TextAnchor.MiddleCenter;
        return button;
    }
}
