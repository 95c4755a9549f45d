using Loom.Graphics;

namespace MistyHarbour.Pages.Chat;

/// <summary>One contact or group on a phone: its name, icon and every message, in display order.</summary>
public sealed class ChatRoleRenderData
{
    /// <summary>The value of <see cref="type"/> that marks a group chat; any other value is a private chat.</summary>
    public const int GroupType = 1;

    public int type;

    /// <summary>Text key of the contact's or group's name.</summary>
    public string group = "";

    public string groupHead = "";

    public Sprite? roleSprite;

    /// <summary>Marks the selected row while the chat page runs.</summary>
    public bool isSelect;

    public List<ChatContentRenderData> contentList = new();

    /// <summary>The messages not read yet; filled on the copies the chat page builds.</summary>
    public List<ChatContentRenderData> unReadContentList = new();

    public bool IsGroup => type == GroupType;

    /// <summary>A record of the same contact with no messages and no selection.</summary>
    public ChatRoleRenderData CopyBaseData() => new()
    {
        type = type,
        group = group,
        groupHead = groupHead,
        roleSprite = roleSprite,
    };
}
