using Loom;
using Loom.Content;
using MistyHarbour.Boot;

namespace MistyHarbour.Looks;

/// <summary>
/// The windows a room's template holds, by the names their stands open (the object "Window_" + name), read from
/// the game's content folder: a look that opens a room's window takes the room's own list, so a window added to
/// the room is there for the look without a second list.
/// </summary>
public static class RoomTemplateWindows
{
    public const string Prefix = "Window_";

    /// <summary>The window names in template order; none (logged) when the content or the template cannot be read.</summary>
    public static IReadOnlyList<string> Read(string roomAddress)
    {
        var root = ContentLocator.FindRoot();
        if (root == null)
        {
            Log.Error("room windows unknown: game content not found for " + roomAddress);
            return [];
        }
        Template template;
        try
        {
            template = Template.Parse(File.ReadAllText(Path.Combine(root, roomAddress)), roomAddress);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException or FormatException or System.Text.Json.JsonException)
        {
            Log.Error("room windows unknown: " + roomAddress + " " + e.Message);
            return [];
        }
        var names = new List<string>();
        var pending = new Stack<TemplateNode>();
        pending.Push(template.Root);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            if (node.Name.StartsWith(Prefix, StringComparison.Ordinal) && node.Name.Length > Prefix.Length && !names.Contains(node.Name[Prefix.Length..]))
                names.Add(node.Name[Prefix.Length..]);
            for (var i = node.Children.Count - 1; i >= 0; i--)
                pending.Push(node.Children[i]);
        }
        return names;
    }
}
