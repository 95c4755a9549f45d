using Loom.Graphics;
using MistyHarbour.Story.State;

namespace MistyHarbour.Pages.Chat;

/// <summary>
/// One message of a conversation. It exists for the player while its batch is unlocked ("PhoneContentUnlock_" +
/// <see cref="unlockFlag"/>) and counts as read once the batch was replayed ("ChatMsg_Readed_" + the flag).
/// </summary>
public sealed class ChatContentRenderData
{
    public int id;

    /// <summary>Text key of the speaker's name; the owner's nickname for the conversation marks the owner's own messages.</summary>
    public string name = "";

    /// <summary>The time stamp beside the bubble, shown as written.</summary>
    public string time = "";

    public string head = "";

    /// <summary>Text key of the message.</summary>
    public string desc = "";

    /// <summary>The message's batch; several messages may share one and are unlocked and read together.</summary>
    public string unlockFlag = "";

    public ResultData readEffect = new();

    public Sprite? roleSprite;
}
