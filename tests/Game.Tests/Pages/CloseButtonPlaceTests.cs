using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The shipped pages, the popup and the backlog laid out at 1920x1080: every close button stands inside the panels
/// it lies on, clear of their borders and of the rim where it bends round a corner.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class CloseButtonPlaceTests : IDisposable
{
    private readonly PageWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Every template of the pages' folder, the popup and the backlog that has a close button.</summary>
    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        var root = ContentLocator.FindRoot()!;
        var files = Directory.GetFiles(Path.Combine(root, PageViewData.FolderPath), "*" + PageViewData.TemplateExtension)
            .Select(f => PageViewData.FolderPath + "/" + Path.GetFileName(f))
            .Append("UI/Popup.prefab").Append("StoryScreen/Backlog.prefab")
            .Order(StringComparer.Ordinal);
        foreach (var address in files)
        {
            var text = File.ReadAllText(Path.Combine(root, address));
            if (CloseButtonPlaceCheck.CloseNames.Any(n => text.Contains("\"name\": \"" + n + "\"", StringComparison.Ordinal)))
                data.Add(address);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_close_button_stands_inside_its_panel_clear_of_the_border(string address)
    {
        var template = (Template)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve(address, typeof(Template))!;
        var screen = template.Instantiate(world.Pages.pageViewContainer, AssetResolver.Current);
        // A popup's window and a page's hidden panels are shown as they would be with their close buttons up.
        screen.SetActive(true);
        foreach (var close in screen.GetComponentsInChildren<Loom.UI.Button>(true).Where(b => CloseButtonPlaceCheck.CloseNames.Contains(b.SceneObject.Name)))
        {
            for (var o = close.SceneObject; o != null && o != screen; o = o.Parent)
                o.SetActive(true);
        }
        world.Host.Step();
        var closes = ButtonOverlapCheck.Controls(screen).Count(c => CloseButtonPlaceCheck.CloseNames.Contains(c.Name));
        Assert.True(closes > 0, address + ": no close button was shown");
        var faults = CloseButtonPlaceCheck.Check(screen);
        Assert.True(faults.Count == 0, address + ":\n" + string.Join("\n", faults));
    }
}
