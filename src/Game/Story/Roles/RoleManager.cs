using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.Model;

namespace MistyHarbour.Story.Roles;

/// <summary>
/// The fixed table of playable roles, the current role of the run (string "CurRole") and the per-role bags:
/// while a role is not current, its item counts wait under "RoleBag_" + role + "_" + item.
/// </summary>
public static class RoleManager
{
    /// <summary>A speaker name that stands for the current role.</summary>
    public const string PlayerRoleNamePlaceHolder = "[玩家]";

    public static readonly RoleData RoleMo = Role("mo", "role_mo", "role_mo", "Walker/Player_mo.prefab", "mo.prefab", "HeadIcon/head_mo.png");
    public static readonly RoleData RoleYue = Role("yue", "role_yue", "ああああ", "Walker/Player_yue.prefab", "yue.prefab", "HeadIcon/head_yue.png");
    public static readonly RoleData RoleLZQS = Role("lzqs", "role_lzqs", "", "Walker/Player_lzqs.prefab", "lzqs.prefab", "HeadIcon/head_qingzi.png");
    public static readonly RoleData RoleBCMY = Role("bcmy", "role_bcmy", "", "Walker/Player_bcmy.prefab", "bcmy.prefab", "HeadIcon/head_bcmy.png");

    public static readonly IReadOnlyList<RoleData> AllRoleList = [RoleMo, RoleYue, RoleLZQS, RoleBCMY];

    /// <summary>The roles' display names, text keys of the language tables.</summary>
    [MV.Avg.TextKey]
    public static IEnumerable<string> DisplayNameKeys => AllRoleList.Select(r => r.displayName);

    /// <summary>The role of the running game's "CurRole"; the fallback role when no run is in progress.</summary>
    public static RoleData GetCurRole => GetRole(GameSession.flowCtrl?.playerData?.GetString(FlowKeys.CurRole, "") ?? "");

    /// <summary>The role with that id; an unknown id is logged and gives the hero.</summary>
    public static RoleData GetRole(string? roleId)
    {
        foreach (var role in AllRoleList)
        {
            if (role.id == roleId)
                return role;
        }
        Loom.Log.Error("未知角色名：" + roleId);
        return RoleMo;
    }

    public static string PersonallyBagKey(string roleId, string itemId) => "RoleBag_" + roleId + "_" + itemId;

    /// <summary>
    /// Makes the role current and swaps the bag: the old role's counts go to its bag keys, the new role's come
    /// out of theirs. The first switch of a run (from no role) keeps the counts as they are.
    /// </summary>
    public static void SwitchRole(FlowCtrl flowCtrl, string roleId)
    {
        var store = flowCtrl.playerData ?? throw new InvalidOperationException("switching roles needs the run's store");
        var old = store.GetString(FlowKeys.CurRole, "");
        if (old == roleId)
            return;
        store.SetString(FlowKeys.CurRole, roleId);
        if (string.IsNullOrWhiteSpace(old))
            return;
        var items = DataDefine.GetInstance()?.itemDefineList ?? [];
        foreach (var item in items)
        {
            if (item == null)
                continue;
            store.SetFloat(PersonallyBagKey(old, item.id), store.GetFloat(item.id));
            store.SetFloat(item.id, store.GetFloat(PersonallyBagKey(roleId, item.id)));
        }
    }

    /// <summary>
    /// The one who makes a choice, as a speaker name: a playable role the choice shows by her own portrait makes it
    /// herself; otherwise the role being played answers whoever asks.
    /// </summary>
    public static string ChooserOf(OptionViewData choice)
    {
        if (choice.portraitData is { isPlayer: false } portrait && !string.IsNullOrEmpty(portrait.path))
        {
            foreach (var role in AllRoleList)
            {
                if (string.Equals(role.portraitPath, portrait.path, StringComparison.Ordinal))
                    return role.displayName;
            }
        }
        return PlayerRoleNamePlaceHolder;
    }

    public static string? GetDisplayRoleName(string? speaker) =>
        speaker == PlayerRoleNamePlaceHolder ? GetCurRole.displayName : speaker;

    public static string? GetLoadPath(PortraitData portrait) => portrait.isPlayer ? GetCurRole.portraitPath : portrait.path;

    /// <summary>Which portrait slot is the player's: 0 left, 1 right, 2 centre, -1 none.</summary>
    public static int GetPlayerPos(DialogueData dialogue)
    {
        if (dialogue.leftPortraitData.isPlayer)
            return 0;
        if (dialogue.rightPortraitData.isPlayer)
            return 1;
        if (dialogue.centerPortraitData.isPlayer)
            return 2;
        return -1;
    }

    private static RoleData Role(string id, string displayName, string groupNickName, string model, string portrait, string head) => new()
    {
        id = id,
        displayName = displayName,
        groupNickName = groupNickName,
        privateNickName = displayName,
        modelPath = model,
        portraitPath = portrait,
        headPath = head,
    };
}
