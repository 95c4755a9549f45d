using Loom.Content;

namespace ContentBuilder;

/// <summary>Decodes every asset once with the game's own decoders, so a broken file fails the build, not the game.</summary>
public sealed class DecodeAssetsStep : IContentBuildStep
{
    public string Name => "decode";

    public void Run(ContentBuildContext context)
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
