using Loom.Content;

namespace ContentBuilder.Steps;

/// <summary>
/// Checks every template and data asset against the platform's and the game's types: fields, values, references
/// inside templates and the addresses they name, then the story's stage graph, where its outcomes lead and the order of its chapters, the stroke stencils, the page
/// layouts, every text shown against the language tables, the red dots of bound buttons, the bag items, the notebook, the frame clips, the walk map's
/// configuration and map events, the rooms' pick-ups and effects, the maze and the haunted hall, and the scripted scenes' pictures and keywords. Each fault fails the build with its file,
/// JSON path and field.
/// </summary>
public sealed class ValidateContentStep : IContentBuildStep
{
    public string Name => "validate";

    public void Run(ContentBuildContext context)
    {
        var gameAssembly = typeof(Vesk.Asset.AssetManager).Assembly;
        var errors = ContentValidator.Validate(context.ContentFolder, [gameAssembly]);
        foreach (var error in errors)
            context.Error(error.ToString());
        // The story's own rules need assets that load; they are checked once the files themselves are sound.
        if (errors.Count > 0)
            return;
        foreach (var fault in MistyHarbour.Story.Stage.StoryContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.Story.Stage.ResultGraphCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.Story.Stage.ChapterOrderCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in Vesk.Stroke.StrokeContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.Pages.PageContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.Pages.ContainerContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.WalkMap.WalkMapContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.Pages.TextKeyCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.Pages.RedPointContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.MiniGames.MiniGameContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.Pages.Bag.ItemContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.Pages.Note.NoteContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.Pages.Chat.ChatContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.Toolkit.Animation.FrameClipContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.MiniGames.SequenceInput.AlchemyRecipeCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.MiniGames.PuzzleBoardCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.MiniGames.Drawing.DrawingContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.MiniGames.HandsOnCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.MiniGames.SceneGameCheck.Check(context.ContentFolder))
            context.Error(fault);
        foreach (var fault in MistyHarbour.WalkMap.GamePlay.MazeAndGhostContentCheck.Check(context.ContentFolder))
            context.Error(fault);
        var roomObjects = MistyHarbour.WalkMap.RoomObjectContentCheck.Check(context.ContentFolder);
        foreach (var fault in roomObjects.Errors)
            context.Error(fault);
        foreach (var warning in roomObjects.Warnings)
            context.Warn(warning);
    }
}
