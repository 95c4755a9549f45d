using System.Globalization;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// A pair of parallel rooms with a button that switches between the two heroes: each switch stores where the
/// current hero stands and re-enters the walk map as the other one, in the room, place and facing they were left.
/// </summary>
public sealed class RoleSwitch : WalkMapGamePlay
{
    public const string KeyPrefix = "WMC4S5Role";

    public Button? switchButton;

    /// <summary>The colour code given to this room's player figure.</summary>
    public string playerColorCode = "";

    /// <summary>Where the heroine is first put when the hero switches to her before she has a record.</summary>
    public string seedRoom = "C4S5R1B";

    public float seedPos = -630f;
    public bool seedFacesRight = true;

    public static string RoomKey(RoleData role) => KeyPrefix + role.id + WalkGameUtil.WalkMapDataKey;

    public static string PosKey(RoleData role) => KeyPrefix + role.id + WalkGameUtil.WalkMapPlayerPosKey;

    public static string DirKey(RoleData role) => KeyPrefix + role.id + WalkGameUtil.WalkMapPlayerDirKey;

    public override void InitData()
    {
        base.InitData();
        flowCtrl?.playerData?.SetString(WalkMap.OneTimePlayerColorKey, playerColorCode);
    }

    public override void InitView()
    {
        base.InitView();
        switchButton?.OnClick.AddListener(OnSwitchButtonClick);
    }

    public void OnSwitchButtonClick()
    {
        var store = flowCtrl?.playerData;
        var walkGame = walkMap?.WalkGame;
        if (store == null || walkGame == null || player == null)
            return;
        var current = RoleManager.GetRole(store.GetString(FlowKeys.CurRole));
        var other = current == RoleManager.RoleMo ? RoleManager.RoleYue : RoleManager.RoleMo;
        // The heroine's first place, when the hero goes to her before she has one. (Seeding when she is the one
        // switching away would change nothing: her record is written from where she stands just below.)
        if (other == RoleManager.RoleYue && !store.HasStringKey(RoomKey(RoleManager.RoleYue)))
            Seed(store);
        var room = store.HasStringKey(RoomKey(other)) ? store.GetString(RoomKey(other)) : "";
        if (string.IsNullOrEmpty(room))
        {
            // Nothing is stored for the other hero: there is nowhere to send them, so this hero stays as is.
            MGLogger.LogError("RoleSwitch: " + other.id + " 没有存过房间，不切换");
            return;
        }
        store.SetFloat(PosKey(current), player.Visual.PosX);
        store.SetBool(DirKey(current), player.Visual.Dir);
        store.SetString(RoomKey(current), walkGame.CurMapName);
        store.SetString(WalkGameUtil.WalkMapDataKey, room);
        store.SetFloat(WalkGameUtil.OverrideWalkMapPosKey, 1f);
        store.SetFloat(WalkGameUtil.WalkMapPlayerPosKey, store.GetFloat(PosKey(other)));
        store.SetBool(WalkGameUtil.WalkMapPlayerDirKey, store.GetBool(DirKey(other)));
        Log.Info("RoleSwitch: " + current.id + " -> " + other.id + " in " + room + " at "
            + store.GetFloat(PosKey(other)).ToString(CultureInfo.InvariantCulture));
        walkGame.AddMapEvent("SetCurRole_" + other.id + ";" + WalkGame.EnterMapNoRecordEventPrefix + room);
    }

    private void Seed(PlayerData store)
    {
        store.SetString(RoomKey(RoleManager.RoleYue), seedRoom);
        store.SetFloat(PosKey(RoleManager.RoleYue), seedPos);
        store.SetBool(DirKey(RoleManager.RoleYue), seedFacesRight);
    }
}
