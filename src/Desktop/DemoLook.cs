using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Screen;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;

namespace Loom.Desktop;

/// <summary>
/// A developers' look (the player never takes these ways): its option, how it reads the optional word after it
/// (null when the word names no view), what it takes for the usage error, and how it shows the view once the
/// game is up.
/// </summary>
public sealed record DemoLook(string Option, Func<string?, string?> Parse, string Takes, Action<string> Show)
{
    public static readonly IReadOnlyList<DemoLook> All =
    [
        new("--story-demo", word => StoryScreenDemo.ParseView(word)?.ToString(), "line, choice or backlog",
            view => StoryScreenDemo.ShowWhenReady(Enum.Parse<StoryDemoView>(view))),
        new(EndingScreenDemo.OptionName, word => word ?? EndingScreenDemo.DefaultEndingId, "an ending id", EndingScreenDemo.ShowWhenReady),
        new(PhoneDemo.OptionName, PhoneDemo.ParseView, "chat, clue or ending", PhoneDemo.ShowWhenReady),
        new(BagDemo.OptionName, BagDemo.ParseView, "bag, reward, note or map", BagDemo.ShowWhenReady),
        new(WalkMapDemo.OptionName, WalkMapDemo.ParseView, "store, gallery, wardrobe, cellar, dark, arrival or oldhouse", WalkMapDemo.ShowWhenReady),
        new(PuzzleRoomDemo.OptionName, PuzzleRoomDemo.ParseView, "room or a window: " + string.Join(", ", PuzzleRoomDemo.Windows),
            PuzzleRoomDemo.ShowWhenReady),
        new(MiniGameDemo.OptionName, MiniGameDemo.ParseView, string.Join(", ", MiniGameDemo.Names), MiniGameDemo.ShowWhenReady),
        new(TimingRoomsDemo.OptionName, TimingRoomsDemo.ParseView, string.Join(", ", TimingRoomsDemo.ViewNames), TimingRoomsDemo.ShowWhenReady),
        new(CircleFloorDemo.OptionName, CircleFloorDemo.ParseView, string.Join(", ", CircleFloorDemo.ViewNames), CircleFloorDemo.ShowWhenReady),
        new(SceneGamesDemo.OptionName, SceneGamesDemo.ParseView, string.Join(", ", SceneGamesDemo.ViewNames), SceneGamesDemo.ShowWhenReady),
        new(SeasonRoomsDemo.OptionName, SeasonRoomsDemo.ParseView, string.Join(", ", SeasonRoomsDemo.ViewNames), SeasonRoomsDemo.ShowWhenReady),
    ];

    public static DemoLook? Find(string option) => All.FirstOrDefault(l => l.Option == option);
}
