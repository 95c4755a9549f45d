using Loom.Content;
using Morvell.Asset;
using Vesk.Forge;
using ContentBuilder.Steps;

namespace ContentBuilder;

/// <summary>One step of the content build. A step reports problems to the context instead of throwing.</summary>
public interface IContentBuildStep
{
    string Name { get; }

    void Run(ContentBuildContext context);
}

/// <summary>An asset on its way into a bundle.</summary>
public sealed class PlannedAsset(string sourcePath, string address, string assetPath, string typeName, byte[] bytes)
{
    /// <summary>The file under content/.</summary>
    public string SourcePath { get; } = sourcePath;

    /// <summary>The caller's path: the file's path under its content folder's parent, "/"-separated.</summary>
    public string Address { get; } = address;

    /// <summary>The stored path: prefix + address.</summary>
    public string AssetPath { get; } = assetPath;

    public string TypeName { get; } = typeName;

    public byte[] Bytes { get; } = bytes;

    public AssetData Data => new(AssetPath, TypeName, Bytes);
}

/// <summary>A bundle on its way out: its assets, its dependencies and, once written, its file facts.</summary>
public sealed class PlannedBundle(string name, string prefix)
{
    public string Name { get; } = name;

    public string Prefix { get; } = prefix;

    public List<PlannedAsset> Assets { get; } = [];

    /// <summary>Names of the bundles this one refers into, in first-reference order.</summary>
    public List<string> Deps { get; } = [];

    public string Hash { get; set; } = "";

    public int Size { get; set; }
}

/// <summary>Everything the steps share: input and output folders, settings, the plan and the problems found.</summary>
public sealed class ContentBuildContext
{
    public required string ContentFolder { get; init; }

    public required string OutputFolder { get; init; }

    public required BundleBuildSettings Settings { get; init; }

    public required AssetPathSettings Paths { get; init; }

    public required BundleKeyScheme KeyScheme { get; init; }

    /// <summary>
    /// Finders of the addresses (callers' asset paths, without prefix) an asset refers to, by asset type name;
    /// templates and data assets register theirs.
    /// </summary>
    public Dictionary<string, Func<AssetData, IEnumerable<string>>> ReferenceFinders { get; init; } =
        new(ContentAssetTypes.ReferenceFinders, StringComparer.Ordinal);

    /// <summary>A build for the content server: the manifest's rows are sandbox bundles ("isStreaming" false).</summary>
    public bool ForServer { get; init; }

    public List<PlannedBundle> Bundles { get; } = [];

    public Manifest Manifest { get; } = new();

    public List<string> Errors { get; } = [];

    public List<string> Warnings { get; } = [];

    public string BundlesFolder => Path.Combine(OutputFolder, Vesk.Asset.AssetSetupRequest.BundlesFolder);

    public void Error(string message) => Errors.Add(message);

    public void Warn(string message) => Warnings.Add(message);
}

/// <summary>The build failed; the message lists every problem found.</summary>
public sealed class ContentBuildException(IReadOnlyList<string> errors)
    : Exception("content build failed:" + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e)))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}

/// <summary>Turns content/ into bundles, "manifest.json" and the settings folder in the streaming folder.</summary>
public sealed class ContentBuild
{
    /// <summary>The steps in order; further checks go in with <see cref="InsertAfter"/>.</summary>
    public List<IContentBuildStep> Steps { get; } =
    [
        new CollectAssetsStep(),
        new PackMediaSourcesStep(),
        new LanguageTablesStep(),
        new DecodeAssetsStep(),
        new ValidateContentStep(),
        new ResolveDependenciesStep(),
        new WriteBundlesStep(),
        new WriteManifestStep(),
        new CopySettingsStep(),
    ];

    /// <summary>Puts a step right after the named one (at the end when there is none of that name).</summary>
    public ContentBuild InsertAfter(string stepName, IContentBuildStep step)
    {
        var at = Steps.FindIndex(s => s.Name == stepName);
        Steps.Insert(at < 0 ? Steps.Count : at + 1, step);
        return this;
    }

    /// <summary>Reads the settings of a content folder into a fresh context.</summary>
    public static ContentBuildContext CreateContext(string contentFolder, string outputFolder, bool? encrypted = null, bool forServer = false)
    {
        contentFolder = Path.GetFullPath(contentFolder);
        var settings = BundleBuildSettings.Load(contentFolder);
        if (encrypted.HasValue)
            settings.encrypted = encrypted.Value;
        var settingsFolder = Path.Combine(contentFolder, settings.settingsFolder);
        return new ContentBuildContext
        {
            ContentFolder = contentFolder,
            OutputFolder = Path.GetFullPath(outputFolder),
            Settings = settings,
            Paths = AssetPathSettings.Load(settingsFolder),
            KeyScheme = BundleKeyScheme.Load(settingsFolder),
            ForServer = forServer,
        };
    }

    /// <summary>Runs every step; the first step that reports an error ends the build with all its errors.</summary>
    public ContentBuildContext Run(ContentBuildContext context)
    {
        foreach (var step in Steps)
        {
            try
            {
                step.Run(context);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                context.Error($"{step.Name}: {e.Message}");
            }
            if (context.Errors.Count > 0)
                throw new ContentBuildException(context.Errors);
        }
        return context;
    }

    public static ContentBuildContext Build(string contentFolder, string outputFolder, bool? encrypted = null, bool forServer = false) =>
        new ContentBuild().Run(CreateContext(contentFolder, outputFolder, encrypted, forServer));
}
