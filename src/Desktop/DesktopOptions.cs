using System.Globalization;

namespace Loom.Desktop;

/// <summary>
/// Command-line options of the desktop build; StoryDemo shows the story screen playing the packaged story, at its
/// first line, its first choice or with the backlog open. Editor opens the story editor instead of the game, on
/// EditorProject or, without one, on the last opened or the default project. Developer puts the developer console
/// into this run (honoured by Debug builds only). EndingDemo shows the shared ending screen for the named ending
/// once the title is up, PhoneDemo the chat replay, the clue board or the ending collection, BagDemo the bag, the
/// reward page, the notebook or the map chooser, WalkDemo the lighthouse walk: the store room, the lamp gallery with the shade or
/// the wardrobe, PuzzleDemo the puzzle room or one of its windows, MiniGameDemo a lock, the hiding scene or the
/// patrol, SceneDemo the ritual, the phone scan or one of the attic's windows, and SeasonDemo the season rooms
/// behind the workbench (developers' looks; the player never takes these ways).
/// </summary>
public sealed record DesktopOptions(int? Frames, string? ScreenshotPath, bool FullScreen, bool FrameworkStart = false,
    MistyHarbour.Story.Screen.StoryDemoView? StoryDemo = null, bool Editor = false, string? EditorProject = null,
    bool Developer = false, string? EndingDemo = null, string? PhoneDemo = null, string? BagDemo = null,
    string? WalkDemo = null, string? PuzzleDemo = null, string? MiniGameDemo = null, string? TimingDemo = null,
    string? RoundFloorDemo = null, string? SceneDemo = null, string? SeasonDemo = null)
{
    public const string EditorOption = "--editor";
    public const string DeveloperOption = "--developer";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null;
        var fullScreen = false;
        var frameworkStart = false;
        MistyHarbour.Story.Screen.StoryDemoView? storyDemo = null;
        var editor = false;
        string? editorProject = null;
        var developer = false;
        string? endingDemo = null;
        string? phoneDemo = null;
        string? bagDemo = null;
        string? walkDemo = null;
        string? puzzleDemo = null;
        string? miniGameDemo = null;
        string? timingDemo = null;
        string? roundFloorDemo = null;
        string? sceneDemo = null;
        string? seasonDemo = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Count:
                    if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        throw new ArgumentException("--frames needs a positive whole number");
                    frames = n;
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = Path.GetFullPath(args[++i]);
                    break;
                case DeveloperOption:
                    developer = true;
                    break;
                case "--fullscreen":
                    fullScreen = true;
                    break;
                case MistyHarbour.Boot.FrameworkStartPath.OptionName:
                    frameworkStart = true;
                    break;
                case EditorOption:
                    editor = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        editorProject = Path.GetFullPath(args[++i]);
                    break;
                case "--story-demo":
                    var word = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    storyDemo = MistyHarbour.Story.Screen.StoryScreenDemo.ParseView(word)
                                ?? throw new ArgumentException("--story-demo takes line, choice or backlog");
                    break;
                case MistyHarbour.Pages.Endings.EndingScreenDemo.OptionName:
                    endingDemo = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                        ? args[++i]
                        : MistyHarbour.Pages.Endings.EndingScreenDemo.DefaultEndingId;
                    break;
                case MistyHarbour.Pages.Phone.PhoneDemo.OptionName:
                    var page = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    phoneDemo = MistyHarbour.Pages.Phone.PhoneDemo.ParseView(page)
                                ?? throw new ArgumentException("--phone-demo takes chat, clue or ending");
                    break;
                case MistyHarbour.Pages.Bag.BagDemo.OptionName:
                    var look = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    bagDemo = MistyHarbour.Pages.Bag.BagDemo.ParseView(look)
                              ?? throw new ArgumentException("--bag-demo takes bag, reward, note or map");
                    break;
                case MistyHarbour.WalkMap.WalkMapDemo.OptionName:
                    var room = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    walkDemo = MistyHarbour.WalkMap.WalkMapDemo.ParseView(room)
                               ?? throw new ArgumentException("--walk-demo takes store, gallery, wardrobe, cellar, arrival or oldhouse");
                    break;
                case MistyHarbour.MiniGames.PuzzleRoomDemo.OptionName:
                    var window = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    puzzleDemo = MistyHarbour.MiniGames.PuzzleRoomDemo.ParseView(window)
                                 ?? throw new ArgumentException("--puzzle-demo takes room or a window: "
                                     + string.Join(", ", MistyHarbour.MiniGames.PuzzleRoomDemo.Windows));
                    break;
                case MistyHarbour.MiniGames.MiniGameDemo.OptionName:
                    var game = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    miniGameDemo = MistyHarbour.MiniGames.MiniGameDemo.ParseView(game)
                                   ?? throw new ArgumentException("--minigame-demo takes " + string.Join(", ", MistyHarbour.MiniGames.MiniGameDemo.Names));
                    break;
                case MistyHarbour.WalkMap.GamePlay.TimingRoomsDemo.OptionName:
                    var timingLook = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    timingDemo = MistyHarbour.WalkMap.GamePlay.TimingRoomsDemo.ParseView(timingLook)
                                 ?? throw new ArgumentException("--timing-demo takes " + string.Join(", ", MistyHarbour.WalkMap.GamePlay.TimingRoomsDemo.ViewNames));
                    break;
                case MistyHarbour.WalkMap.GamePlay.CircleFloorDemo.OptionName:
                    var floorLook = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    roundFloorDemo = MistyHarbour.WalkMap.GamePlay.CircleFloorDemo.ParseView(floorLook)
                                     ?? throw new ArgumentException("--round-floor-demo takes " + string.Join(", ", MistyHarbour.WalkMap.GamePlay.CircleFloorDemo.ViewNames));
                    break;
                case MistyHarbour.MiniGames.Scenes.SceneGamesDemo.OptionName:
                    var sceneLook = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    sceneDemo = MistyHarbour.MiniGames.Scenes.SceneGamesDemo.ParseView(sceneLook)
                                ?? throw new ArgumentException("--scene-demo takes " + string.Join(", ", MistyHarbour.MiniGames.Scenes.SceneGamesDemo.ViewNames));
                    break;
                case MistyHarbour.WalkMap.GamePlay.SeasonRoomsDemo.OptionName:
                    var seasonLook = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    seasonDemo = MistyHarbour.WalkMap.GamePlay.SeasonRoomsDemo.ParseView(seasonLook)
                                 ?? throw new ArgumentException("--season-demo takes " + string.Join(", ", MistyHarbour.WalkMap.GamePlay.SeasonRoomsDemo.ViewNames));
                    break;
                case Application.DataDirOption:
                    i++; // read by Application itself
                    break;
            }
        }
        return new DesktopOptions(frames, screenshot, fullScreen, frameworkStart, storyDemo, editor, editorProject, developer, endingDemo, phoneDemo, bagDemo,
            walkDemo, puzzleDemo, miniGameDemo, timingDemo, roundFloorDemo, sceneDemo, seasonDemo);
    }
}
