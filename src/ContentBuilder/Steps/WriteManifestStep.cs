using Morvell.Asset;

namespace ContentBuilder.Steps;

/// <summary>
/// Writes "manifest.json" at the root of the output folder. Every bundle is a packaged (streaming) one, except
/// in a build for the content server, whose rows all live in the sandbox once downloaded.
/// </summary>
public sealed class WriteManifestStep : IContentBuildStep
{
    public string Name => "write-manifest";

    public void Run(ContentBuildContext context)
    {
        var manifest = context.Manifest;
        manifest.bundles = context.Bundles.Select(bundle => new ManifestBundle
        {
            name = bundle.Name,
            hash = bundle.Hash,
            size = bundle.Size,
            isStreaming = !context.ForServer,
            assets = bundle.Assets.Select(a => a.AssetPath).ToList(),
            deps = [.. bundle.Deps],
        }).ToList();
        foreach (var problem in manifest.Validate())
            context.Error("manifest: " + problem);
        if (context.Errors.Count > 0)
            return;
        Directory.CreateDirectory(context.OutputFolder);
        WriteIfChanged(Path.Combine(context.OutputFolder, Manifest.FileName), manifest.ToJson());
    }

    internal static void WriteIfChanged(string path, string text)
    {
        if (!File.Exists(path) || File.ReadAllText(path) != text)
            File.WriteAllText(path, text);
    }
}
