/*
 * Copies the current role, sanity and power onto the widgets when RefreshView is called; it
 * watches no data, so later changes show only after another call. RefreshRoleHead can also run
 * alone to update just the name and picture. Head pictures load under one AssetUser, which is
 * unloaded on destruction.
 */
using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MV.Avg;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>The player's status on the walk map: role name and head, the sanity bar, the power icons.</summary>
public sealed class PlayerStateDisplayer : Component
{
    public const string SanKey = "san";
    public const string PowerKey = "PlayerPowerKey";
    public const string HeadFolder = "UIRes/";

    public Label? roleName;
    public Image? head;
    public SceneObject? powerIcon1;
    public SceneObject? powerIcon2;
    public Slider? sanSlider;

    private readonly AssetUser assetUser = new("PlayerStateDisplayerRoleHead");

    public void RefreshView(FlowCtrl flowCtrl)
    {
        RefreshRoleHead(flowCtrl);
        var store = flowCtrl.playerData;
        var isHero = RoleManager.GetCurRole == RoleManager.RoleMo;
        if (sanSlider != null)
        {
            sanSlider.SceneObject.SetActive(isHero);
            // Sanity of 50 puts the slider at 0.5, and a missing store gives 0. Setting it without
            // notifying keeps the slider's change listeners from running.
            sanSlider.SetValueWithoutNotify((store?.GetFloat(SanKey) ?? 0f) / 100f);
        }
        var power = store?.GetFloat(PowerKey) ?? 0f;
        // Power of 1.5 shows only the first icon, 2 shows both; any role but the hero shows
        // neither.
        powerIcon1?.SetActive(isHero && power >= 1f);
        powerIcon2?.SetActive(isHero && power >= 2f);
    }

    public void RefreshRoleHead(FlowCtrl flowCtrl)
    {
        var role = RoleManager.GetCurRole;
        if (roleName != null)
            roleName.Text = LocalizationMgr.GetText(role.displayName) ?? role.displayName;
        if (head != null)
        {
            var picture = LoadManager.Load<Sprite>(HeadFolder + role.headPath, assetUser);
            // If no picture loads, the previous head stays beside the new name.
            if (picture != null)
                head.Sprite = picture;
        }
    }

    protected override void OnDestroy() => LoadManager.Unload(assetUser);
}
