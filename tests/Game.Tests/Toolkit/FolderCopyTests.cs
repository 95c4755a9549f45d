/*
 * Exercises recursive folder copying and deletion behind a guard that works from registered root
 * folders. The constructor builds a small Lighthouse project on disk and registers its parent
 * folder, then each test calls FolderTree and checks the returned flag, the resulting folders and,
 * in several tests, the logged errors. The roots in FolderGuard and the errors in TestWorld are
 * static, so the class joins the world collection, whose test classes do not run in parallel with
 * one another.
 */
using MistyHarbour.Tests.Story;
using Xunit;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Toolkit;

[Collection(WorldCollection.Name)]
public sealed class FolderCopyTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly string projects;

    public FolderCopyTests()
    {
        projects = Path.Combine(world.Folder, "Projects");
        Directory.CreateDirectory(Path.Combine(projects, "Lighthouse", "Role"));
        File.WriteAllText(Path.Combine(projects, "Lighthouse", "story.json"), "{}");
        File.WriteAllText(Path.Combine(projects, "Lighthouse", "Role", "Mara.png"), "png");
        // The copies and deletions that should succeed depend on this registration; with no root,
        // even deleting Lighthouse is refused.
        FolderGuard.AddRoot(projects);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Joins the parts below the projects folder without resolving them, so a ".." segment reaches
    /// the called code as written.
    /// </summary>
    private string In(params string[] parts) => Path.Combine([projects, .. parts]);

    [Fact]
    public void A_project_is_copied_whole_and_overwrites_files()
    {
        Directory.CreateDirectory(In("Copy"));
        // The stale "old" text tells overwriting apart from skipping: a copy that left existing
        // files alone would fail the first content check.
        File.WriteAllText(In("Copy", "story.json"), "old");

        Assert.True(FolderTree.CopyFolder(In("Lighthouse"), In("Copy")));

        Assert.Equal("{}", File.ReadAllText(In("Copy", "story.json")));
        Assert.Equal("png", File.ReadAllText(In("Copy", "Role", "Mara.png")));
    }

    [Fact]
    public void A_missing_source_is_logged_and_copies_nothing()
    {
        Assert.False(FolderTree.CopyFolder(In("Nothing"), In("Copy")));

        Assert.Equal(["源目录不存在！"], TestWorld.Errors);
        Assert.False(Directory.Exists(In("Copy")));
    }

    /// <summary>
    /// The cases are the source itself, a folder below it, and a path that resolves to
    /// Lighthouse/Backup only after its ".." is collapsed.
    /// </summary>
    [Theory]
    [InlineData("Lighthouse")]
    [InlineData("Lighthouse/Backup")]
    [InlineData("Lighthouse/Role/../Backup")]
    public void A_destination_inside_its_source_is_refused(string destination)
    {
        Assert.False(FolderTree.CopyFolder(In("Lighthouse"), Path.Combine(projects, destination)));

        Assert.StartsWith("folder copy refused (destination inside source)", Assert.Single(TestWorld.Errors));
        Assert.False(Directory.Exists(In("Lighthouse", "Backup")));
    }

    [Fact]
    public void Folders_outside_the_projects_folder_are_refused()
    {
        var outside = Path.Combine(world.Folder, "Elsewhere");
        Directory.CreateDirectory(outside);

        Assert.False(FolderTree.CopyFolder(In("Lighthouse"), outside));
        Assert.False(FolderTree.CopyFolder(outside, In("Copy")));
        Assert.False(FolderTree.DeleteFolder(outside));
        Assert.False(FolderTree.DeleteFolder(projects));
        // Projects/../Projects resolves to the registered root, so this spelling must be refused
        // just like the plain root above.
        Assert.False(FolderTree.DeleteFolder(In("..", "Projects")));
        Assert.False(FolderTree.DeleteFolder(""));
        Assert.False(FolderTree.DeleteFolder(Path.GetPathRoot(world.Folder)!));
        Assert.False(FolderTree.DeleteFolder(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));

        Assert.True(Directory.Exists(outside));
        Assert.True(Directory.Exists(projects));
        // Two copies and six deletions were refused above, which gives one logged error per call.
        Assert.Equal(8, TestWorld.Errors.Count);
    }

    [Fact]
    public void Nothing_is_allowed_before_a_projects_folder_is_chosen()
    {
        FolderGuard.ClearRoots();

        Assert.False(FolderTree.DeleteFolder(In("Lighthouse")));
        Assert.True(Directory.Exists(In("Lighthouse")));
    }

    [Fact]
    public void Roots_themselves_cannot_be_the_root_or_home_folder()
    {
        // The root added by the constructor has to go first, or the list could not be empty at the
        // end.
        FolderGuard.ClearRoots();
        FolderGuard.AddRoot(Path.GetPathRoot(world.Folder)!);
        FolderGuard.AddRoot(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

        Assert.Empty(FolderGuard.Roots);
    }

    [Fact]
    public void A_project_inside_the_folder_is_deleted_with_its_contents()
    {
        Assert.True(FolderTree.DeleteFolder(In("Lighthouse")));
        // The second deletion returns false because the folder is already gone, yet it logs
        // nothing, unlike a refused path.
        Assert.False(FolderTree.DeleteFolder(In("Lighthouse")));

        Assert.False(Directory.Exists(In("Lighthouse")));
        Assert.Empty(TestWorld.Errors);
    }

    [Fact]
    public void Links_inside_a_project_are_not_followed()
    {
        var outside = Path.Combine(world.Folder, "Secret");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "key.txt"), "secret");
        // The link leads to a folder outside the projects root; the copy must still succeed and
        // leave the link out.
        Directory.CreateSymbolicLink(In("Lighthouse", "Link"), outside);

        Assert.True(FolderTree.CopyFolder(In("Lighthouse"), In("Copy")));

        Assert.False(Directory.Exists(In("Copy", "Link")));
        Assert.True(File.Exists(In("Copy", "story.json")));
    }
}
