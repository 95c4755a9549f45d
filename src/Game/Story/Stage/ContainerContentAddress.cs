namespace MistyHarbour.Story.Stage;

/// <summary>
/// Where the container page finds the content a stage action names: "PageContent/" + name + ".prefab". The
/// name comes from the run's store (a save file the player can edit), so only a plain name has an address.
/// </summary>
public static class ContainerContentAddress
{
    public const string FolderPath = "PageContent";
    public const string TemplateExtension = ".prefab";

    /// <summary>The content's address for a name, or none when the name is blank or not a plain name.</summary>
    public static string? Of(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        if (name.Contains('/') || name.Contains('\\') || name.Contains(':') || name.Contains("..", StringComparison.Ordinal)
            || name.Any(char.IsControl))
            return null;
        return FolderPath + "/" + name + TemplateExtension;
    }
}
