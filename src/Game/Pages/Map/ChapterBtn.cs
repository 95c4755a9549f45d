/*
 * Turns a map's stored flags into what its button shows and allows. ChapterPage calls OnShow
 * first: it keeps the entry and the callback, fills mapData, gets a ChapterBtnLook and applies it.
 * Pointer and keyboard input then meet in Choose, which reports to the board through onClick, and
 * the board answers with ShowSelect. Tweens are recorded on the button's SceneObject.
 */
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit.TweenOwnership;
using MV.Avg;

namespace MistyHarbour.Pages.Map;

/// <summary>
/// One map on the board: its icon, state caption and mask by <see cref="ChapterBtnLook"/>, the player's marker,
/// and its information card. An unlocked map is chosen when pressed. The keyboard reaches an unlocked map too:
/// Enter or Space choose it as a press does, and on the map already chosen they go there.
/// </summary>
public sealed class ChapterBtn : Component, IPointerDownHandler, IKeyboardFocusable
{
    public const string RedPointKey = "PhoneView_appBtnMap";
    public const float FadeTime = 1f;
    public const float RevealDelay = 0.02f;
    public const float SelectTime = 0.2f;
    public const float SelectedScale = 1.2f;

    private static readonly Color DiscoveredColor = new(229f / 255f, 210f / 255f, 176f / 255f, 1f);
    private static readonly Color UndiscoveredColor = new(211f / 255f, 211f / 255f, 211f / 255f, 1f);

    public Image? imgIcon;
    public CanvasGroup? canvasGroup;
    public SceneObject? imgPlayer;
    public ChapterInfoDisplayer? chapterInfoDisplayer;
    public Image? imgMask;
    public Label? stateText;
    public Label? mapNameText;
    public Action<ChapterInfo>? onClick;
    public ChapterInfo? chapterInfo;
    /// <summary>
    /// OnShow leaves this untouched for the home, which therefore keeps the value it already has,
    /// true by default.
    /// </summary>
    public bool canEnter = true;
    public bool isUnlock;
    public MapData mapData = new();

    public bool CanEnter => canEnter;

    /// <summary>The look this button took in its last set-up.</summary>
    public ChapterBtnLook Look { get; private set; }

    /// <summary>
    /// Without a scene record or a store it returns before the button's look changes; only the
    /// entry and the callback are set by then.
    /// </summary>
    public void OnShow(ChapterPage page, ChapterInfo info, Action<ChapterInfo> selectAction)
    {
        chapterInfo = info;
        onClick = selectAction;
        var scene = info.sceneConfigData;
        var store = page.flowCtrl?.playerData;
        if (scene == null || store == null)
            return;
        // Every place, the home too, is named in the one name label, so all names share one face.
        if (mapNameText != null)
            Localizer_Lum_Text_Extension.Localize(mapNameText, scene.mapName);
        if (scene.sceneType != SceneType.HomeScene)
        {
            mapData.RefreshData(store, info.sceneId);
        }
        else
        {
            // The home has no flags read from the store. Choose and CanTakeKeyboardFocus both test
            // isUnlock, so without this line the home could not be chosen.
            mapData.isUnlock = true;
        }
        // The look takes its finish state from the stored number, not from mapData.isFinish.
        // Anything but 0 counts: 1 on an unlocked ordinary map gives the explored icon and
        // CanEnter false, while a LoopMap stays enterable.
        var look = ChapterBtnLook.Of(scene.sceneType, mapData, store.GetFloat(MapData.FinishPrefix + info.sceneId) != 0f);
        Look = look;
        imgPlayer?.SetActive(page.playerPositionName == info.sceneId);
        // The home stops here, after its name and the player's marker are set, so its mask, alpha
        // and icon stay as they are.
        if (scene.sceneType == SceneType.HomeScene)
        {
            Caption(look);
            return;
        }
        SceneObject.SetActive(look.Shown);
        if (!look.Shown)
            return;
        // An explored map can still be chosen, but with CanEnter false the board shows its notice
        // instead of going there.
        canEnter = look.CanEnter;
        Caption(look);
        switch (look.Reveal)
        {
            case ChapterReveal.AtOnce:
                SetMask(0f, false);
                FadeIn();
                break;
            case ChapterReveal.FirstReveal:
                // The opaque mask catches the pointer until Revealed runs. The flag that marks the
                // reveal as done is written only there, so a reveal that never gets that far is
                // played again at the next OnShow.
                SetMask(1f, true);
                if (imgMask != null)
                    TweenerDestroyHelper.Record(SceneObject, imgMask.FadeTo(0f, FadeTime).WithDelay(RevealDelay), () => Revealed(store, info.sceneId));
                else
                    Revealed(store, info.sceneId);
                break;
            default:
                // Only a locked map arrives here, as the home and hidden maps have returned above.
                SetMask(1f, true);
                if (canvasGroup != null)
                    canvasGroup.Alpha = 0f;
                break;
        }
        // IconOf gives null for Authored, so a locked button keeps both its icon and its colour.
        if (imgIcon != null && page.IconOf(look.Icon) is { } icon)
        {
            imgIcon.Sprite = icon;
            imgIcon.Color = Color.White;
        }
    }

    public void ShowSelect(bool flag)
    {
        if (flag && chapterInfo != null)
            chapterInfoDisplayer?.Show(chapterInfo);
        else
            chapterInfoDisplayer?.Hide();
        // The scale follows the flag alone: a button without an entry still grows to 1.2 although
        // its card is hidden.
        Record(Transform.ScaleTo(flag ? SelectedScale : 1f, SelectTime));
    }

    public void OnPointerDown(PointerEventData e) => Choose();

    private void Choose()
    {
        // The press of a locked map ends here without reaching the board.
        if (mapData.isUnlock && chapterInfo != null)
            onClick?.Invoke(chapterInfo);
    }

    /// <summary>Asked on the second Enter: the board goes to the map this button shows when it is the chosen one.</summary>
    public Func<ChapterBtn, bool>? onEnterChosen;

    protected override void OnEnable() => KeyboardFocus.Register(this);

    protected override void OnDisable() => KeyboardFocus.Unregister(this);

    /// <summary>
    /// Tests the same unlock flag and entry as Choose, so the focus is not offered to a button
    /// whose Enter would do nothing.
    /// </summary>
    public bool CanTakeKeyboardFocus => IsActiveAndEnabled && mapData.isUnlock && chapterInfo != null;

    public void OnKeyboardFocus(bool focused)
    {
    }

    public void OnKeyboardSubmit()
    {
        // The first Enter finds another map or none chosen, gets false and falls through to
        // Choose. The next one gets true from the board, even if that only shows the notice, and
        // the map is not selected again.
        if (onEnterChosen?.Invoke(this) == true)
            return;
        Choose();
    }

    public bool OnKeyboardStep(FocusDirection direction) => false;

    private void Revealed(PlayerData store, string sceneId)
    {
        if (imgMask != null)
            imgMask.RaycastTarget = false;
        // From now on OnShow reads isMaskUnlock as true and picks AtOnce, which skips the mask
        // fade.
        store.SetBool(MapData.MaskPrefix + sceneId, true);
        FadeIn();
        RedPointSystem.SetState(RedPointKey, RedPointState.Hide, 0);
    }

    private void FadeIn()
    {
        if (canvasGroup != null)
            Record(canvasGroup.FadeTo(1f, FadeTime));
    }

    private void SetMask(float alpha, bool catchesPointer)
    {
        if (imgMask == null)
            return;
        // Only the alpha changes; the mask keeps its authored tint.
        imgMask.Color = imgMask.Color with { A = alpha };
        imgMask.RaycastTarget = catchesPointer;
    }

    private void Caption(ChapterBtnLook look)
    {
        if (stateText == null)
            return;
        // An empty key clears the label, so a caption from an earlier set-up does not stay on a
        // button whose new look has none.
        if (look.CaptionKey.Length > 0)
            stateText.Localize(look.CaptionKey);
        else
            stateText.ClearLocalize();
        stateText.Color = look.DiscoveredColour ? DiscoveredColor : UndiscoveredColor;
    }

    private void Record(Tween? tween) => TweenerDestroyHelper.Record(SceneObject, tween);

    /// <summary>A map's flags in the run's store.</summary>
    public sealed class MapData
    {
        /// <summary>
        /// Each prefix is joined with a scene id to form a store key: "Pier" gives
        /// "UnlockMap_Pier". Changing a prefix would leave flags already stored under the old key
        /// unread.
        /// </summary>
        public const string HidePrefix = "HideMap_";
        public const string UnlockPrefix = "UnlockMap_";
        public const string MaskPrefix = "UnlockMapMaskState_";
        public const string FinishPrefix = "MapFinishState_";

        public bool isHide;
        public bool isUnlock;
        public bool isMaskUnlock;
        public bool isFinish;

        public void RefreshData(PlayerData playerData, string sceneId)
        {
            isHide = playerData.GetBool(HidePrefix + sceneId);
            isUnlock = playerData.GetBool(UnlockPrefix + sceneId);
            isMaskUnlock = playerData.GetBool(MaskPrefix + sceneId);
            isFinish = playerData.GetBool(FinishPrefix + sceneId);
        }
    }
}
