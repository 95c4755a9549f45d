using MistyHarbour.Looks;
using MistyHarbour.Story.State;

namespace Loom.Desktop;

/// <summary>
/// A developers' look (the player never takes these ways): its option, how it reads the word after it (null when
/// the word names no view), what it takes for the usage error, how it shows the view once the game is up (with the
/// store values of "--set", for a look that opens on them), and what it shows, in one line for <c>--help</c>.
/// A look whose word is required names it in <paramref name="Word"/> for its usage line.
/// </summary>
public sealed record DemoLook(string Option, Func<string?, string?> Parse, string Takes, Action<string, IReadOnlyList<Result>> ShowWith,
    string Shows, string? Word = null, bool TakesSettings = false)
{
    /// <summary>A look that opens on a store of its own, taking no "--set".</summary>
    public DemoLook(string option, Func<string?, string?> parse, string takes, Action<string> show, string shows)
        : this(option, parse, takes, (view, _) => show(view), shows)
    {
    }

    public static readonly IReadOnlyList<DemoLook> All =
    [
        new("--story-demo", word => StoryScreenDemo.ParseView(word)?.ToString(), "line, choice, backlog, timed or pictures",
            view => StoryScreenDemo.ShowWhenReady(Enum.Parse<StoryDemoView>(view)),
            "the story screen playing the demo story: from its first line, at its first choice, with the backlog open, at its choice against the clock, or at its choice of pictures"),
        new(EndingScreenDemo.OptionName, word => word ?? EndingScreenDemo.DefaultEndingId, "an ending id", EndingScreenDemo.ShowWhenReady,
            "an ending screen (by its id; RedGhostEnd for the red ghost's scare) once the title is up"),
        new(PhoneDemo.OptionName, PhoneDemo.ParseView, "chat, read, clue, ending or home", PhoneDemo.ShowWhenReady,
            "the phone's chat replay (or the chat all read), the clue board part-way solved, the ending collection, or the phone's home screen"),
        new(BagDemo.OptionName, BagDemo.ParseView, "bag, reward, note, map or settings", BagDemo.ShowWhenReady,
            "over the title: the bag, the pier note's reward, the notebook, the map chooser, or the settings page"),
        new(WalkMapDemo.OptionName, WalkMapDemo.ParseView, "store, gallery, wardrobe, cellar, dark, arrival, oldhouse, chase or workshop", WalkMapDemo.ShowWhenReady,
            "a lighthouse room (store, lamp gallery, wardrobe, cellar, the dark cellar, the monster's arrival) or the old house (its television room, or its doors room in the chase)"),
        new(PuzzleRoomDemo.OptionName, PuzzleRoomDemo.ParseView, "room or a window: " + string.Join(", ", PuzzleRoomDemo.Windows),
            PuzzleRoomDemo.ShowWhenReady, "the puzzle room, or one of its games open in its window"),
        new(MiniGameDemo.OptionName, MiniGameDemo.ParseView, string.Join(", ", MiniGameDemo.Names), MiniGameDemo.ShowWhenReady,
            "one of the small games on its own"),
        new(TimingRoomsDemo.OptionName, TimingRoomsDemo.ParseView, string.Join(", ", TimingRoomsDemo.ViewNames), TimingRoomsDemo.ShowWhenReady,
            "the rooms behind the puzzle room: boathouse, forest and its games, the haunted hall, the maze"),
        new(CircleFloorDemo.OptionName, CircleFloorDemo.ParseView, string.Join(", ", CircleFloorDemo.ViewNames), CircleFloorDemo.ShowWhenReady,
            "the lighthouse's round floor, or its red ghost coming at the player"),
        new(SceneGamesDemo.OptionName, SceneGamesDemo.ParseView, string.Join(", ", SceneGamesDemo.ViewNames), SceneGamesDemo.ShowWhenReady,
            "a container scene (the ritual or the phone scan with its story, the keyword questions, a black screen, a picture between scenes, captions, a puzzle) or the attic with one of its windows"),
        new(TitleLanguageDemo.OptionName, TitleLanguageDemo.ParseView, string.Join(", ", TitleLanguageDemo.ViewNames), TitleLanguageDemo.ShowWhenReady,
            "the title page in one language, with its language pennant and version line"),
        new(SeasonRoomsDemo.OptionName, SeasonRoomsDemo.ParseView, string.Join(", ", SeasonRoomsDemo.ViewNames), SeasonRoomsDemo.ShowWhenReady,
            "the season rooms behind the workbench: the winter room, its black writing, the lift"),
        new(RoomEntryLook.OptionName, RoomEntryLook.ParseView, "a room entry, a room id and its entry point such as Lighthouse_FromHome",
            RoomEntryLook.ShowWhenReady, "any room at its entry, on a fresh store (with the values of " + LookSettings.OptionName + ")", "ENTRY", TakesSettings: true),
        new(StageSceneLook.OptionName, StageSceneLook.ParseView, "a stage scene's name such as C2_S0_TideClock",
            StageSceneLook.ShowWhenReady, "any stage scene played as the stage loop plays it, on a fresh store (with the values of " + LookSettings.OptionName + ")",
            "SCENE", TakesSettings: true),
    ];

    public static DemoLook? Find(string option) => All.FirstOrDefault(l => l.Option == option);

    /// <summary>How the option is written in the help: with the words it takes, as [a|b|c] or [what].</summary>
    public string Usage => Word != null ? Option + " " + Word : Option + " [" + (Takes.Contains(", ", StringComparison.Ordinal) || Takes.Contains(" or ", StringComparison.Ordinal)
        ? string.Join('|', Takes.Replace("room or a window: ", "room, ", StringComparison.Ordinal).Replace(" or ", ", ", StringComparison.Ordinal).Split(", "))
        : Takes) + "]";
}
