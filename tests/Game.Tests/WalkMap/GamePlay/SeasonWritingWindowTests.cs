using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>
/// The winter room's black writing, open over the figures that stand before it: as drawn, its frame hides every
/// part of a figure behind it down to the feet, so no foot shows beneath the frame's lower edge.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SeasonWritingWindowTests
{
    [Fact]
    public void The_writing_s_frame_hides_the_figures_behind_it_down_to_their_feet()
    {
        using var game = new ShippedGame("season-writing", beforeBoot: () => SeasonRoomsDemo.ShowWhenReady("writing"), agree: false);
        game.WaitForLook(WindowIsOpen, "the black writing");
        // Its opening grows it to its size.
        game.Host.StepSeconds(2);

        var room = ((WalkGame)PageViewData.WalkGame.pageView!).CurMap!;
        var frameImage = room.SceneObject.FindDescendant(SeasonRoom.BlackWordWindowName)!.GetComponent<Image>()!;
        var figures = room.SceneObject.GetComponentsInChildren<Player>(true).Where(p => p.SceneObject.ActiveInHierarchy).Select(p => p.SceneObject).ToList();
        var calls = UIDrawPass.Record().Calls;
        var frame = ScreenRects.Drawn(Assert.Single(calls.OfType<QuadCall>(), c => c.Source == frameImage).Quad);
        var behind = calls.Where(c => figures.Any(f => c.Source.SceneObject == f || c.Source.SceneObject.IsChildOf(f)))
            .Where(c => c is not QuadCall { Quad.Color.A: <= 0f }).Select(c => (c.Source.SceneObject.Path, Drawn: ScreenRects.Drawn(c)))
            .Where(c => c.Drawn.XMin < frame.XMax && c.Drawn.XMax > frame.XMin && c.Drawn.YMin < frame.YMax && c.Drawn.YMax > frame.YMin).ToList();

        Assert.NotEmpty(behind);
        // The screen's y runs up: a part reaching below the frame's lower edge has the lesser least y.
        var showing = behind.Where(c => c.Drawn.YMin < frame.YMin - 0.5f).Select(c => c.Path + " reaches down to " + Whole(c.Drawn.YMin)).ToList();
        Assert.True(showing.Count == 0, "below the frame's lower edge at " + Whole(frame.YMin) + ": " + string.Join("; ", showing));
    }

    private static string Whole(float y) => y.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    private static bool WindowIsOpen() =>
        PageViewData.WalkGame.pageView is WalkGame { CurMap: { } map } && map.SceneObject.FindDescendant(SeasonRoom.BlackWordWindowName) is { ActiveInHierarchy: true };
}
