using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>The player's status: role name and head, and for the hero the sanity bar and the power icons.</summary>
public sealed class PlayerStateDisplayer : Component
{
    public const string SanKey = "san";

    /// <summary>Where the roles' head pictures sit: a role's head path is read under this folder.</summary>
    public const string HeadFolder = "UIRes/";

    public Label? roleName;
    public Image? head;
    public SceneObject? powerIcon1;
    public SceneObject? powerIcon2;
    public Slider? sanSlider;

    /// <summary>The bar's word and number ("Sanity 40"), and after a loss what it cost; none where the status shows no words.</summary>
    public Label? sanText;

    [TextKey]
    public const string SanLossKey = "walk_sanity_lost";

    private readonly AssetUser assetUser = new("PlayerStateDisplayerRoleHead");

    public void RefreshView(FlowCtrl flowCtrl)
    {
        RefreshRoleHead(flowCtrl);
        var store = flowCtrl.playerData;
        var isHero = CurrentRole(flowCtrl) == RoleManager.RoleMo;
        if (sanSlider != null)
        {
            sanSlider.SceneObject.SetActive(isHero);
            if (isHero && store != null)
                sanSlider.SetValueWithoutNotify(store.GetFloat(SanKey) / 100f);
        }
        if (sanText != null)
        {
            sanText.SceneObject.SetActive(isHero);
            if (isHero)
                sanText.Localize(Home.HomeStateDisplay.SanityKey, Home.HomeStateDisplay.Whole(store?.GetFloat(SanKey) ?? 0f));
        }
        var power = store?.GetFloat(FlowKeys.PlayerPowerKey) ?? 0f;
        powerIcon1?.SetActive(isHero && power >= 1f);
        powerIcon2?.SetActive(isHero && power >= 2f);
    }

    /// <summary>The status after a loss of sanity: the bar and its words say what is left and what the loss cost.</summary>
    public void ShowLoss(FlowCtrl flowCtrl, float cost)
    {
        RefreshView(flowCtrl);
        sanText?.Localize(SanLossKey, Home.HomeStateDisplay.Whole(flowCtrl.playerData?.GetFloat(SanKey) ?? 0f), Home.HomeStateDisplay.Whole(cost));
    }

    public void RefreshRoleHead(FlowCtrl flowCtrl)
    {
        var role = CurrentRole(flowCtrl);
        // Bound to its key, so the name follows a change of language while the status is on screen; a name no
        // table holds shows as written.
        if (roleName != null)
        {
            if (string.IsNullOrEmpty(LocalizationMgr.GetText(role.displayName)))
                roleName.LocalizeLiteral(role.displayName);
            else
                roleName.Localize(role.displayName);
        }
        if (head != null)
        {
            var picture = LoadManager.Load<Sprite>(HeadFolder + role.headPath, assetUser);
            if (picture != null)
                head.Sprite = picture;
        }
    }

    private static RoleData CurrentRole(FlowCtrl flowCtrl) =>
        RoleManager.GetRole(flowCtrl.playerData?.GetString(FlowKeys.CurRole, "") ?? "");

    protected override void OnDestroy() => LoadManager.Unload(assetUser);
}
