using System.Collections;
using Loom;
using Loom.Graphics;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Map;

/// <summary>
/// The map chooser over the phone: the current role's head and name and the board of maps. It ends when the
/// board chose a map (or the home) or the close button is pressed; a chosen map leaves its command in the flow.
/// </summary>
public sealed class MapView : PageView
{
    public const float MaskFadeTime = 0.5f;

    public Image? loadingMask;
    public Image? roleImage;
    public Label? roleName;
    public ChapterPage? chapterPage;
    public Button? closeBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;

    /// <summary>False ends the page.</summary>
    public bool keepWait = true;

    private readonly AssetUser assetUser = new("MapView");
    private readonly DataHolder<bool> isCloseClick = new();

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        isCloseClick.data = false;
        keepWait = true;
        if (loadingMask != null)
        {
            loadingMask.Color = Color.Black;
            // The cover only fades: the board under it takes clicks from the first frame it shows.
            loadingMask.RaycastTarget = false;
            loadingMask.SceneObject.SetActive(true);
        }
        var role = RoleManager.GetRole(flow.playerData?.GetString(FlowKeys.CurRole, RoleManager.RoleMo.id));
        if (roleName != null)
            Localizer_Lum_Text_Extension.Localize(roleName, role.displayName);
        if (roleImage != null)
            roleImage.Sprite = LoadManager.Load<Sprite>(role.headPath, assetUser);
        PageText.Caption(closeBtn, PageText.CloseCaption);
        chapterPage?.Prepare(this, flow);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (closeBtn != null)
            ClickWaits.ListenToBtnClick(closeBtn, isCloseClick, true);
        if (loadingMask != null)
        {
            loadingMask.FadeTo(0f, MaskFadeTime);
            yield return TimedWaits.WaitForSeconds(MaskFadeTime);
            loadingMask.SceneObject.SetActive(false);
        }
        while (keepWait && !isCloseClick.data)
            yield return null;
        onFinish?.Invoke();
    }

    protected override void OnDestroy() => LoadManager.Unload(assetUser);
}
