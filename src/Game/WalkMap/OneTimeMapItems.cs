using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.WalkMap;

/// <summary>
/// What a one-time map takes back when its walk ends: the items marked to be cleaned after it (their counts and
/// taken-marks, in the shared bag and in every role's own), and the room's first-entry keys. Nothing is cleared
/// when the run goes back to the title.
/// </summary>
public static class OneTimeMapItems
{
    public static void Clear(FlowCtrl? flow, WalkMap? room)
    {
        MGLogger.Log("开始清除ItemDefine记录");
        if (flow is not { BackToStartPage: false, playerData: { } store })
            return;
        foreach (var item in GameManager.inst?.ItemDefineList ?? [])
        {
            if (item == null || !item.cleanAfterOneTimeMap)
                continue;
            store.DeleteFloat(item.id);
            store.DeleteFloat(item.id + "AlreadyGet");
            foreach (var role in RoleManager.AllRoleList)
            {
                var key = RoleManager.PersonallyBagKey(role.id, item.id);
                store.DeleteFloat(key);
                store.DeleteFloat(key + "AlreadyGet");
            }
        }
        room?.ResetInitKeyData();
    }
}
