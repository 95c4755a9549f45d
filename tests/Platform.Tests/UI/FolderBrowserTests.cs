/*
 * Checks FolderBrowser, which walks a folder tree and lists it without leaving its root, with no
 * UI involved. Each test starts at the root of the tree in folders, moves with Enter, GoUp or
 * GoTo, and compares the listing, the relative path or the log. A refused move must return false
 * and leave the browser where it was.
 */
using Loom.UI;
using Xunit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class FolderBrowserTests : IDisposable
{
    private readonly ChooserFolders folders = new();
    private readonly FolderBrowser browser;

    public FolderBrowserTests()
    {
        // The tests look for a matching entry anywhere in the log, so entries left by earlier
        // tests would let them pass wrongly. Cleared before the browser is made, so that its own
        // entries are kept.
        Log.ClearEntries();
        browser = new FolderBrowser(folders.Root, [".json"]);
    }

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Turns a listing into one line, with a slash after folders, so that a single comparison
    /// checks names, kinds and order.
    /// </summary>
    private static string Names(IEnumerable<FolderEntry> entries) =>
        string.Join(" ", entries.Select(e => e.Kind == FolderEntryKind.Folder ? e.Name + "/" : e.Name));

    [Fact]
    public void Lists_folders_then_wanted_files_and_leaves_out_what_leads_outside()
    {
        // Folders come first, and case is ignored in both sorting and the extension: by character
        // code B.JSON would stand before a.json.
        Assert.Equal("link-in/ sub/ a.json B.JSON", Names(browser.List()));
        Assert.Equal("link-in/ sub/", Names(browser.List(includeFiles: false)));
        Assert.Equal("link-in/ sub/ a.json B.JSON notes.txt", Names(new FolderBrowser(folders.Root).List()));
        Assert.Equal(Path.Combine(folders.Root, "a.json"), browser.List().Single(e => e.Name == "a.json").FullPath);
    }

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("sub/deeper")]
    [InlineData("/tmp")]
    [InlineData("link-out")] // a link to a folder outside the root
    [InlineData("loop")]
    [InlineData("missing")]
    [InlineData("a.json")] // a file, not a folder
    [InlineData(".cache")] // hidden
    public void AStepThatIsNotAListedFolderIsRefused(string name)
    {
        // Enter takes the name of one listed folder, not a path. That is why "sub/deeper" is
        // refused here although both folders exist; GoTo is the call for several steps.
        Assert.False(browser.Enter(name));
        Assert.True(browser.AtRoot);
        Assert.Equal(folders.Root, browser.CurrentFolder);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("folder browser:", StringComparison.Ordinal));
    }

    [Fact]
    public void Goes_down_and_up_but_never_above_the_root()
    {
        Assert.True(browser.Enter("sub"));
        Assert.True(browser.Enter("deeper"));
        Assert.Equal("sub/deeper", browser.RelativePath);
        Assert.Equal(Path.Combine(folders.Root, "sub", "deeper"), browser.CurrentFolder);
        Assert.True(browser.GoUp());
        // Both sides are sorted, so this compares only which entries are there, not their order.
        Assert.Equal("c.json deeper/".Split(' ').Order(), Names(browser.List()).Split(' ').Order());
        Assert.True(browser.GoUp());
        Assert.False(browser.GoUp());
        Assert.Equal(folders.Root, browser.CurrentFolder);

        Assert.True(browser.GoTo("link-in/deeper")); // a link that stays inside the root is a folder like any other
        // The path keeps the name of the link that was entered, not that of the folder it points
        // to.
        Assert.Equal("link-in/deeper", browser.RelativePath);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/../..")]
    [InlineData("link-out")]
    [InlineData("sub/nothing")]
    public void A_go_to_that_leaves_the_root_or_fails_stays_where_it_was(string path)
    {
        // Starts below the root, so that a failed GoTo that fell back to the root would be
        // noticed.
        browser.Enter("sub");
        Assert.False(browser.GoTo(path));
        Assert.Equal("sub", browser.RelativePath);
        Assert.False(browser.GoTo(folders.Outside)); // rooted
        Assert.Equal("sub", browser.RelativePath);
    }

    [Theory]
    [InlineData("a.json", true)]
    [InlineData("B.JSON", true)]
    [InlineData("notes.txt", false)] // not a wanted extension
    [InlineData("file-out.json", false)] // a link to a file outside
    [InlineData("broken.json", false)]
    [InlineData(".hidden.json", false)]
    [InlineData("../outside/secret.json", false)]
    [InlineData("sub", false)] // a folder
    public void OnlyListedFilesHaveAPath(string name, bool listed)
    {
        // Only names that the listing would show get a path; for the others FilePath gives null.
        // Case is ignored for the extension, so B.JSON passes the ".json" filter.
        Assert.Equal(listed ? Path.Combine(folders.Root, name) : null, browser.FilePath(name));
    }

    [Fact]
    public void A_missing_root_lists_nothing()
    {
        // Making a browser on a missing folder does not throw. It lists nothing, refuses to enter,
        // and logs an error that names the folder, where a refused step logs only a warning.
        var missing = new FolderBrowser(Path.Combine(folders.Base, "nowhere"));
        Assert.False(missing.RootExists);
        Assert.Empty(missing.List());
        Assert.False(missing.Enter("sub"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("nowhere"));
    }
}
