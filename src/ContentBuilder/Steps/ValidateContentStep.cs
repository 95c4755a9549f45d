using Loom.Content;

namespace ContentBuilder.Steps;

/// <summary>
/// Checks every template and data asset against the platform's and the game's types: fields, values, references
/// inside templates and the addresses they name, then the story's stage graph, where its outcomes lead and the order of its chapters, the stroke stencils, the page
/// layouts, every text shown against the language tables, the red dots of bound buttons, the bag items, the notebook, the frame clips, the walk map's
/// configuration and map events, the rooms' pick-ups and effects, the maze and the haunted hall, and the scripted scenes' pictures and keywords. Each fault fails the build with its file,
/// JSON path and field. The game's checks are not listed here: every <see cref="IContentCheck"/> of the game
/// assembly is run.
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
        // Every content check of the game is found by its interface and looks at the same scan of the folder.
        var report = ContentChecks.Run(context.ContentFolder, [gameAssembly]);
        foreach (var fault in report.Errors)
            context.Error(fault);
        foreach (var warning in report.Warnings)
            context.Warn(warning);
    }
}
