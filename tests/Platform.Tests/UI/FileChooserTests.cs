/*
 * Drives an open file chooser the way a player would, by clicking its shown texts and pressing
 * keys, and checks what it reports. Each test opens a chooser on the canvas over the folder tree
 * in folders, acts through driver, and reads the outcome from the Result task and from the
 * reported list that the callback fills. host.Step runs frames, and is called after opening or
 * closing before the scene is looked at. xUnit builds a new instance for each test case, so the
 * folders and the list are not shared between cases.
 */
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class FileChooserTests : UIWorld, IDisposable
{
    private readonly ChooserFolders folders = new();
    private readonly Canvas canvas;
    /// <summary>
    /// Gets one entry per callback, null included, so comparing it with a one-item list also proves
    /// that the chooser reported exactly once.
    /// </summary>
    private readonly List<string?> reported = new();

    public FileChooserTests()
    {
        canvas = Canvas("Editor");
    }

    /// <summary>
    /// Hides the base method instead of overriding it. Because the class lists IDisposable again, a
    /// call through the interface lands here, so the base has to be called by hand. The world goes
    /// first and the folders it was showing go after it.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        folders.Dispose();
    }

    private FileChooser Open(FileChooserMode mode = FileChooserMode.File, string start = "")
    {
        var chooser = FileChooser.Open(canvas.SceneObject, new FileChooserOptions
        {
            Root = folders.Root,
            StartFolder = start,
            Mode = mode,
            Extensions = [".json"],
            Title = "Open story",
            UpText = "Up",
        }, path => reported.Add(path));
        // Gives the new chooser a frame before the caller looks for its texts or clicks them.
        host.Step();
        return chooser;
    }

    /// <summary>The chooser's result, which must be there already (nothing here waits for it).</summary>
    private static Task<string?> Chosen(FileChooser chooser)
    {
        // Checked before the task is handed out, because awaiting an unfinished one could hang:
        // the test would be waiting while nothing steps the host.
        Assert.True(chooser.Result.IsCompletedSuccessfully, "the chooser has reported");
        return chooser.Result;
    }

    private string ShownFolder() => driver.Find("Editor/File Chooser/Panel/Folder").GetComponent<Label>()!.Text;

    [Fact]
    public async Task Clicking_through_folders_and_picking_a_file_reports_its_path()
    {
        var chooser = Open();
        Assert.Equal("/", ShownFolder());
        foreach (var text in new[] { "Open story", "link-in/", "sub/", "a.json", "B.JSON" })
            Assert.True(driver.IsShown(text), text + " is shown");
        // These are left out for different reasons: notes.txt has the wrong extension, link-out/
        // and file-out.json lead out of the root, and the names with a leading dot are hidden.
        foreach (var text in new[] { "notes.txt", "link-out/", "file-out.json", "broken.json", ".hidden.json", ".cache/", "loop" })
            Assert.False(driver.IsShown(text), text + " is not shown");
        Assert.False(driver.FindButton("Up").IsInteractable());

        driver.Click("sub/");
        Assert.Equal("/sub", ShownFolder());
        Assert.True(driver.IsShown("c.json"));
        Assert.True(driver.IsShown("deeper/"));
        Assert.False(driver.IsShown("a.json"));
        driver.Click("Up");
        Assert.Equal("/", ShownFolder());

        driver.Click("OK"); // nothing picked yet
        Assert.False(chooser.IsDone);
        driver.Click("a.json");
        // PickedFile is the bare name within the current folder; the result further down is the
        // full path.
        Assert.Equal("a.json", chooser.PickedFile);
        driver.Click("OK");

        var expected = Path.Combine(folders.Root, "a.json");
        Assert.Equal(expected, await Chosen(chooser));
        // The callback and the task must agree, and the callback must have run only once.
        Assert.Equal([expected], reported);
        host.Step();
        Assert.Null(World.Find("Editor/File Chooser"));
        Assert.False(driver.IsShown("a.json"));
    }

    [Fact]
    public async Task Cancelling_reports_nothing_chosen()
    {
        var chooser = Open();
        driver.Click("sub/");
        // A file is picked first, to show that Cancel drops the pick and reports null.
        driver.Click("c.json");
        driver.Click("Cancel");
        Assert.Null(await Chosen(chooser));
        Assert.Equal([null], reported);
        host.Step();
        Assert.Null(World.Find("Editor/File Chooser"));
    }

    [Fact]
    public async Task Escape_cancels_and_is_taken_from_the_page_below()
    {
        var chooser = Open();
        driver.KeyDown(Key.Escape);
        host.Step();
        // Read while the key is still down and before the next step, because GetKeyDown is about
        // the current frame only. Asking after KeyUp and another step would give false even if the
        // page had seen the key.
        var pageSawEscape = Input.GetKeyDown(Key.Escape);
        driver.KeyUp(Key.Escape);
        host.Step();
        Assert.Null(await Chosen(chooser));
        Assert.False(pageSawEscape);
        Assert.Equal([null], reported);
    }

    [Fact]
    public async Task A_folder_is_chosen_from_inside_it()
    {
        var chooser = Open(FileChooserMode.Folder, start: "sub");
        Assert.Equal("/sub", ShownFolder());
        Assert.True(driver.IsShown("deeper/"));
        Assert.False(driver.IsShown("c.json")); // files are not listed when choosing a folder
        driver.Click("deeper/");
        // No entry is picked here: in folder mode OK takes the folder being shown, so clicking
        // deeper/ both enters it and makes it the answer.
        driver.Click("OK");
        Assert.Equal(Path.Combine(folders.Root, "sub", "deeper"), await Chosen(chooser));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("link-out")]
    [InlineData("/etc")]
    public void A_start_folder_outside_the_root_shows_the_root(string start)
    {
        // The three rows try climbing with "..", following a link and giving a rooted path. Each
        // must end at the root with a warning instead of failing to open.
        Open(FileChooserMode.Folder, start);
        Assert.Equal("/", ShownFolder());
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("folder browser:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_removed_after_it_was_listed_is_not_reported()
    {
        var chooser = Open();
        driver.Click("B.JSON");
        // Deleted between the pick and OK, so the pick is stale and OK has to look at the disk
        // again. It then stays open, lists the folder anew and forgets the pick.
        File.Delete(Path.Combine(folders.Root, "B.JSON"));
        driver.Click("OK");
        Assert.False(chooser.IsDone);
        Assert.False(driver.IsShown("B.JSON")); // listed again without it
        Assert.Null(chooser.PickedFile);
    }

    [Fact]
    public async Task A_long_folder_scrolls_through_the_chooser()
    {
        // Written before the chooser opens, so that its first listing holds them. The two-digit
        // numbers make text order equal number order, which puts page59.json last of the sixty,
        // out of view at first.
        for (var i = 0; i < 60; i++)
            File.WriteAllText(Path.Combine(folders.Root, "sub", "deeper", $"page{i:00}.json"), "{}");
        var chooser = Open(start: "sub/deeper");
        Assert.False(driver.IsShown("page59.json"));
        chooser.List.ScrollToItem(59);
        // The row must be on screen before it can be clicked by its text, so the list gets a frame
        // at its new scroll position.
        host.Step();
        driver.Click("page59.json");
        driver.Click("OK");
        Assert.Equal(Path.Combine(folders.Root, "sub", "deeper", "page59.json"), await Chosen(chooser));
    }

    [Fact]
    public async Task The_filter_is_named_and_a_quick_link_outside_the_root_shows_its_folder()
    {
        var chooser = FileChooser.Open(canvas.SceneObject, new FileChooserOptions
        {
            Root = Path.Combine(folders.Root, "sub"),
            Extensions = [".json"],
            FilterName = "Stories",
            Title = "Open story",
            ChooseText = "Select",
            QuickLinks = [new FileChooserLink("User", folders.Outside)],
        }, path => reported.Add(path));
        host.Step();
        // The shown filter text joins FilterName with the extensions in brackets.
        Assert.True(driver.IsShown("Stories (.json)"));
        Assert.True(driver.IsShown("c.json"));
        Assert.False(driver.IsShown("secret.json"));

        driver.Click("User");
        // The link leads outside Root, yet it is followed: a quick link comes from the options,
        // unlike a start folder, which falls back to the root.
        Assert.Equal(Path.GetFullPath(folders.Outside), chooser.CurrentFolder);
        driver.Click("secret.json");
        driver.Click("Select");

        Assert.Equal(Path.Combine(folders.Outside, "secret.json"), await Chosen(chooser));
    }

    [Fact]
    public async Task A_quick_link_inside_the_root_walks_there_and_keeps_the_root()
    {
        var chooser = FileChooser.Open(canvas.SceneObject, new FileChooserOptions
        {
            Root = folders.Root,
            Mode = FileChooserMode.Folder,
            QuickLinks = [new FileChooserLink("Deeper", Path.Combine(folders.Root, "sub", "deeper"))],
            ChooseText = "Select",
        }, path => reported.Add(path));
        host.Step();

        driver.Click("Deeper");
        // The label still counts from the original root. Had the link made its target the new
        // root, it would read "/" and there would be no way up to sub.
        Assert.Equal("/sub/deeper", ShownFolder());
        driver.Click("..");
        driver.Click("Select");

        Assert.Equal(Path.Combine(folders.Root, "sub"), await Chosen(chooser));
    }

    [Fact]
    public async Task Closing_from_code_reports_no_choice_and_removes_the_chooser()
    {
        var chooser = Open();
        chooser.Close();
        host.Step();

        Assert.Null(await Chosen(chooser));
        // Close counts as a cancel: one report, holding null.
        Assert.Equal([null], reported);
        Assert.False(driver.IsShown("Open story"));
    }
}
