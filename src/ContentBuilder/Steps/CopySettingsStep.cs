/*
 * Mirrors the JSON files directly inside the content's settings folder into the output: each is
 * written under its own name, then output files without a source are deleted.
 */
namespace ContentBuilder.Steps;

/// <summary>Copies content's settings folder to the output's "Settings", where the game reads it before any bundle opens.</summary>
public sealed class CopySettingsStep : IContentBuildStep
{
    public string Name => "copy-settings";

    public void Run(ContentBuildContext context)
    {
        var source = Path.Combine(context.ContentFolder, context.Settings.settingsFolder);
        var target = Path.Combine(context.OutputFolder, Morvell.Asset.SettingsFile.FolderName);
        Directory.CreateDirectory(target);
        var copied = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(source, "*.json"))
        {
            var name = Path.GetFileName(file);
            WriteManifestStep.WriteIfChanged(Path.Combine(target, name), File.ReadAllText(file));
            copied.Add(name);
        }
        // Needs the complete set of copied names: if the target holds a.json and b.json but the
        // source just a.json, b.json is deleted.
        foreach (var stale in Directory.EnumerateFiles(target, "*.json"))
        {
            if (!copied.Contains(Path.GetFileName(stale)))
                File.Delete(stale);
        }
    }
}
