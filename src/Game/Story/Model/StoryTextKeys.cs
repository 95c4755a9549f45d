namespace MistyHarbour.Story.Model;

/// <summary>One text key a story file shows, with where it stands ("index=3 \"keeper_intro\" text").</summary>
public readonly record struct StoryTextKey(string Where, string Key);

/// <summary>
/// The text keys a story shows the player: every dialogue line's text and speaker, every option node's speaker
/// and option texts. The speaker that stands for the current role is the role's own name, not a key of the
/// story, so it is left out.
/// </summary>
public static class StoryTextKeys
{
    public static IEnumerable<StoryTextKey> Of(StoryData story)
    {
        ArgumentNullException.ThrowIfNull(story);
        for (var i = 0; i < story.storyNodeDataList.Count; i++)
        {
            var node = story.storyNodeDataList[i];
            if (node == null)
                continue;
            var at = "index=" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " \"" + node.id + "\"";
            foreach (var (what, key) in KeysOf(node))
            {
                if (!string.IsNullOrEmpty(key) && key != Roles.RoleManager.PlayerRoleNamePlaceHolder)
                    yield return new StoryTextKey(at + " " + what, key);
            }
        }
    }

    private static IEnumerable<(string What, string? Key)> KeysOf(StoryNodeData node)
    {
        if (node.type == StoryNodeType.Dialogue && node.dialogueData != null)
        {
            yield return ("text", node.dialogueData.text);
            yield return ("role", node.dialogueData.role);
        }
        else if (node.type == StoryNodeType.Option && node.optionViewData != null)
        {
            yield return ("role", node.optionViewData.roleName);
            var options = node.optionViewData.optionDataList ?? [];
            for (var k = 0; k < options.Count; k++)
                yield return ("option " + k.ToString(System.Globalization.CultureInfo.InvariantCulture), options[k]?.text);
        }
    }
}
