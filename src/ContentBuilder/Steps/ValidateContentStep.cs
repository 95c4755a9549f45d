using Loom.Content;

namespace ContentBuilder;

/// <summary>
/// Checks every template and data asset against the platform's and the game's types: fields, values, references
/// inside templates and the addresses they name. Each fault fails the build with its file, JSON path and field.
/// </summary>
public sealed class ValidateContentStep : IContentBuildStep
{
    public string Name => "validate";

    public void Run(ContentBuildContext context)
    {
        var gameAssembly = typeof(Vesk.Asset.AssetManager).Assembly;
        foreach (var error in ContentValidator.Validate(context.ContentFolder, [gameAssembly]))
            context.Error(error.ToString());
    }
}
