using Loom.Content;

namespace ContentBuilder.Steps;

/// <summary>
/// Decodes every asset once with the game's own decoders, so a broken file fails the build, not the game. Data
/// assets resolve the addresses they refer to straight from the content folder meanwhile.
/// </summary>
public sealed class DecodeAssetsStep : IContentBuildStep
{
    public string Name => "decode";

    public void Run(ContentBuildContext context)
    {
        var previous = AssetResolver.Current;
        AssetResolver.Install(new ContentFolderResolver(context.ContentFolder));
        try
        {
            DecodeAll(context);
        }
        finally
        {
            AssetResolver.Install(previous);
        }
    }

    private static void DecodeAll(ContentBuildContext context)
    {
        foreach (var asset in context.Bundles.SelectMany(b => b.Assets))
        {
            try
            {
                var decoded = AssetTypes.Decode(asset.Data);
                (decoded as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                context.Error($"{asset.Address}: does not decode as \"{asset.TypeName}\": {e.Message}");
            }
        }
    }
}
