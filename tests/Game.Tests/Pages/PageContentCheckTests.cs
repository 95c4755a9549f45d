/*
 * Runs PageContentCheck on the content folder and on a temporary copy that single tests damage,
 * and compares the page registry with the page classes in the assembly. Check returns the faults
 * it finds, so an empty result is a pass. The constructor makes a fresh copy for each case and
 * Dispose deletes it, so damage never reaches the real content or another case.
 */
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed class PageContentCheckTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "page-content-" + Guid.NewGuid().ToString("N")[..8]);

    public PageContentCheckTests()
    {
        var source = ContentLocator.FindRoot()!;
        // These four folders must hold all that the check reads: the undamaged copy has to pass,
        // or a fault found after damage would prove nothing.
        foreach (var folder in new[] { "PageView", "UI", "Pictures", "Walker" })
            CopyTree(Path.Combine(source, folder), Path.Combine(root, folder));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [Fact]
    public void The_shipped_page_layouts_pass()
    {
        Assert.Empty(new PageContentCheck().Check(ContentLocator.FindRoot()!));
        Assert.Empty(new PageContentCheck().Check(root));
    }

    /// <summary>
    /// A missing page or stack template is reported by its own address, a missing nested one
    /// through the template that nests it, so the expected texts differ in form.
    /// </summary>
    [Theory]
    [InlineData("PageView/NoticeView.prefab", "PageView/NoticeView.prefab: missing")]
    [InlineData("UI/PageStack.prefab", "UI/PageStack.prefab: missing")]
    [InlineData("UI/Panel.prefab", "nests the missing template UI/Panel.prefab")]
    [InlineData("UI/Button.prefab", "nests the missing template UI/Button.prefab")]
    [InlineData("UI/ClickBlocker.prefab", "nests the missing template UI/ClickBlocker.prefab")]
    public void A_missing_page_template_or_a_missing_nested_one_is_refused(string removed, string fault)
    {
        File.Delete(Path.Combine(root, removed));
        Assert.Contains(new PageContentCheck().Check(root), f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_template_without_its_page_is_refused()
    {
        // The replacement parses and bears the right name, leaving the absent component as the
        // fault to find.
        File.WriteAllText(Path.Combine(root, "PageView/EmptyView.prefab"), """{ "$template": 1, "name": "EmptyView", "rect": {} }""");
        Assert.Contains(new PageContentCheck().Check(root), f => f.Contains("carries no EmptyView component", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_page_the_game_has_is_in_the_registry_under_its_own_name()
    {
        var pageTypes = typeof(PageView).Assembly.GetTypes().Where(t => typeof(PageView).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(PageView));
        var registered = PageViewData.All.Select(e => e.PageName).ToHashSet();
        // Adding or removing a registry entry means changing this count.
        Assert.Equal(24, PageViewData.All.Count);
        Assert.All(PageViewData.All, e => Assert.Equal("PageView/" + e.PageName + ".prefab", e.templatePath));
        Assert.Contains(pageTypes, t => t == typeof(MistyHarbour.Pages.Notices.NoticeView));
        // Pages carried by another entry's template: the video loading page and the start screen standing as the title.
        Assert.Equal(["LoadingViewVideo"], pageTypes.Select(t => t.Name).Where(n => !registered.Contains(n)).Order());
    }
}
