using Loom;
using Loom.Content;
using MistyHarbour.Core;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.State;

namespace MistyHarbour.Pages.Chat;

/// <summary>Every conversation of the phones of the roles that have one, in display order.</summary>
public sealed class PlayerChatData : DataAsset
{
    public const string AssetPath = "Assets/AVG/Data/PlayerChatData.asset";
    public const string UnlockPrefix = "PhoneContentUnlock_";
    public const string ReadPrefix = "ChatMsg_Readed_";

    public List<ChatRoleRenderData> moRoleRenderDataList = new();
    public List<ChatRoleRenderData> yueRoleRenderDataList = new();
    public List<ChatRoleRenderData> lzqsRoleRenderDataList = new();

    /// <summary>The conversations on the phone of the role with that id; none (logged) for a role without a phone.</summary>
    public List<ChatRoleRenderData>? GetRoleRendererDataListById(string? id)
    {
        if (id == RoleManager.RoleMo.id)
            return moRoleRenderDataList;
        if (id == RoleManager.RoleYue.id)
            return yueRoleRenderDataList;
        if (id == RoleManager.RoleLZQS.id)
            return lzqsRoleRenderDataList;
        MGLogger.LogError("GetRoleRendererDataList Error 未定义角色id " + id);
        return null;
    }

    /// <summary>
    /// Appends the owner's conversations that have an unlocked message (copies holding only those messages, the
    /// unread ones also in their unread list) and the flags of the unread batches, each once, in order of first
    /// appearance. An owner without a phone adds nothing.
    /// </summary>
    public void GetRoleRenderDataList(string? owner, PlayerData playerData, List<ChatRoleRenderData> targetList,
        List<string> unreadUnlockFlagList)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        ArgumentNullException.ThrowIfNull(targetList);
        ArgumentNullException.ThrowIfNull(unreadUnlockFlagList);
        var list = GetRoleRendererDataListById(owner);
        if (list == null)
            return;
        var readByFlag = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var role in list)
        {
            if (role == null)
                continue;
            var copy = role.CopyBaseData();
            foreach (var content in role.contentList)
            {
                if (content == null || !playerData.GetBool(UnlockPrefix + content.unlockFlag))
                    continue;
                if (!readByFlag.TryGetValue(content.unlockFlag, out var isRead))
                {
                    var readKey = ReadPrefix + content.unlockFlag;
                    Log.Info("key=" + readKey);
                    isRead = playerData.GetBool(readKey, false);
                    readByFlag[content.unlockFlag] = isRead;
                    if (!isRead)
                        unreadUnlockFlagList.Add(content.unlockFlag);
                }
                if (!isRead)
                    copy.unReadContentList.Add(content);
                copy.contentList.Add(content);
            }
            if (copy.contentList.Count > 0)
                targetList.Add(copy);
        }
    }
}
