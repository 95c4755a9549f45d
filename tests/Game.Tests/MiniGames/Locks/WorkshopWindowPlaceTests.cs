using Loom;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Boot;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Locks;

/// <summary>
/// The workshop's windows say lines while they are open (the chest's engraving, the fuse panel's first words):
/// the dialogue box those lines show in never covers a window's buttons or its keys line, so Leave is seen and
/// pressed as soon as the line is read.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WorkshopWindowPlaceTests : IDisposable
{
    private const string TextBox = "StoryScreen/TextBox.prefab";

    private readonly RoomWorld workshop = new("Workshop", store => store.SetFloat("WMC4S2YuanNiu", 1f));

    public void Dispose() => workshop.Dispose();

    [Theory]
    [InlineData("Chest", "Chest")]
    [InlineData("Keypad", "Keypad")]
    [InlineData("Radio", "Radio")]
    [InlineData("Panel", "SliderPanel")]
    public void The_dialogue_box_leaves_the_windows_buttons_and_keys_line_clear(string item, string name)
    {
        var window = workshop.UseWindow(item, name);
        var template = (Template)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve(TextBox, typeof(Template))!;
        var box = template.Instantiate(workshop.World.Pages.Canvas);
        workshop.Host.Step();
        LayoutRebuilder.RebuildDirty();
        var boxRect = box.RectTransform!.WorldRect;
        Assert.True(boxRect.Width > 0 && boxRect.Height > 0, "the dialogue box has a place: " + boxRect);

        var pieces = window.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject)
            .Concat(window.SceneObject.Find("Keys") is { } keys ? [keys] : Array.Empty<SceneObject>())
            .Where(o => o.ActiveInHierarchy)
            .ToList();
        Assert.Contains(window.closeBtn!.SceneObject, pieces);
        foreach (var piece in pieces)
        {
            var rect = piece.RectTransform!.WorldRect;
            Assert.False(rect.Overlaps(boxRect), name + " " + piece.Name + " " + rect + " lies under the dialogue box " + boxRect);
        }
        SceneObject.Destroy(box);
    }
}
