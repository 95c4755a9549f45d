/*
 * Lists the top-level content folders, decides which bundle each belongs to, and loads their files
 * as planned assets into context.Bundles, which later steps read and change. Run maps folders to
 * the rules of the settings, has AddFolder fill the bundles, then compares asset paths across
 * them. Content faults go to context.Error and the scan carries on where it can, so one run can
 * report several. Folders and files are taken in ordinal order, so the plan does not depend on how
 * the file system lists them.
 */
using Morvell.Asset;

namespace ContentBuilder.Steps;

/// <summary>Plans the bundles: one per top-level content folder, or as the rules of bundles.json gather them.</summary>
public sealed class CollectAssetsStep : IContentBuildStep
{
    public string Name => "collect";

    public void Run(ContentBuildContext context)
    {
        var settings = context.Settings;
        var folders = Directory.EnumerateDirectories(context.ContentFolder)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(name => !name.StartsWith('.') && !string.Equals(name, settings.settingsFolder, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();

        // Folder name to the rule that gathers it. TryAdd keeps the first rule, so a folder named
        // a second time is reported and not moved.
        var ruled = new Dictionary<string, BundleRule>(StringComparer.Ordinal);
        foreach (var rule in settings.bundles)
        {
            if (!ManifestRules.IsValidBundleName(rule.name))
                context.Error($"{BundleBuildSettings.FileName}: invalid bundle name \"{rule.name}\"");
            foreach (var folder in rule.folders)
            {
                // The match is case-sensitive and made against the filtered list, so a rule naming
                // the settings folder or a dot folder is told that it is missing.
                if (!folders.Contains(folder))
                    context.Error($"{BundleBuildSettings.FileName}: bundle \"{rule.name}\" names missing folder \"{folder}\"");
                else if (!ruled.TryAdd(folder, rule))
                    context.Error($"{BundleBuildSettings.FileName}: folder \"{folder}\" is in two bundles");
            }
        }
        // Stops before files are read, since planning from a broken rule could add misleading
        // errors about bundle names.
        if (context.Errors.Count > 0)
            return;

        var byName = new Dictionary<string, PlannedBundle>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            var rule = ruled.GetValueOrDefault(folder);
            // Without a rule a folder names its own bundle: "Audio" gives "audio".
            var name = rule?.name ?? folder.ToLowerInvariant();
            if (!ManifestRules.IsValidBundleName(name))
            {
                context.Error($"content folder \"{folder}\" gives an invalid bundle name \"{name}\"; gather it under a rule");
                continue;
            }
            if (!byName.TryGetValue(name, out var bundle))
            {
                bundle = new PlannedBundle(name, settings.PrefixOf(rule?.prefix, context.Paths));
                byName.Add(name, bundle);
                context.Bundles.Add(bundle);
            }
            else if (rule == null)
            {
                // Folders under one rule are meant to share a bundle, an unruled folder is not:
                // "UI" and "ui" both give "ui", so the second is refused.
                context.Error($"content folder \"{folder}\" gives bundle name \"{name}\" that another folder has");
                continue;
            }
            AddFolder(context, bundle, folder);
        }
        // A folder whose files are all excluded leaves an empty bundle, which is dropped here so
        // that it is not written.
        context.Bundles.RemoveAll(bundle => bundle.Assets.Count == 0);
        CheckUniqueAssetPaths(context);
    }

    private static void AddFolder(ContentBuildContext context, PlannedBundle bundle, string folder)
    {
        var root = Path.Combine(context.ContentFolder, folder);
        // Addresses are relative to the content folder, so they start with the top folder's name.
        // A leading dot in any part of the path hides the file.
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(context.ContentFolder, path).Replace('\\', '/'))
            .Where(relative => !relative.Split('/').Any(part => part.StartsWith('.')))
            .Order(StringComparer.Ordinal);
        foreach (var address in files)
        {
            var fileName = Path.GetFileName(address);
            if (context.Settings.IsExcluded(fileName))
                continue;
            // "A.PNG" is looked up as ".png"; a file without an extension is looked up as the
            // empty string.
            var extension = Path.GetExtension(fileName).ToLowerInvariant();
            if (!context.Settings.types.TryGetValue(extension, out var typeName))
            {
                context.Error($"{address}: no asset type for \"{extension}\" files in {BundleBuildSettings.FileName}");
                continue;
            }
            if (!Loom.Content.AssetTypes.IsRegistered(typeName))
            {
                context.Error($"{address}: asset type \"{typeName}\" has no decoder");
                continue;
            }
            var assetPath = bundle.Prefix + address;
            if (!ManifestRules.IsValidAssetPath(assetPath))
            {
                context.Error($"{address}: not a valid asset path");
                continue;
            }
            var source = Path.Combine(context.ContentFolder, address);
            bundle.Assets.Add(new PlannedAsset(source, address, assetPath, typeName, File.ReadAllBytes(source)));
        }
    }

    private static void CheckUniqueAssetPaths(ContentBuildContext context)
    {
        // Prefixes can make different files meet: prefix "A/" with "B/x.png" and no prefix with
        // "A/B/x.png" both give "A/B/x.png".
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var bundle in context.Bundles)
        {
            foreach (var asset in bundle.Assets)
            {
                if (!seen.TryAdd(asset.AssetPath, bundle.Name))
                    context.Error($"{asset.AssetPath}: stored by bundles \"{seen[asset.AssetPath]}\" and \"{bundle.Name}\"");
            }
        }
    }
}
