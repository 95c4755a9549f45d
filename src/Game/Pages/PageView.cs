using System.Collections;
using Loom;
using Loom.Audio;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages;

/// <summary>
/// Base of every full-screen page: a component on a page template, loaded by its registry entry and run by the
/// page stack. A page reports that it is done by calling the finish callback it was given; as an overlay it gets
/// none and is done when its show routine ends. The page stack runs each page's per-frame step in stack order.
/// </summary>
public class PageView : Component, IEscapeClosable
{
    /// <summary>The registry entry that loaded this page; none once it is unloaded.</summary>
    public PageViewData? pageViewData;

    /// <summary>The global time scale while the developer fast-forward is on.</summary>
    public float speedUpTimeScale = 5f;

    /// <summary>The page's background music; none means the page wants silence.</summary>
    public AudioClip? bgm;

    private SortingGroupNode? cachedSortingNode;

    /// <summary>Called by the page with itself whenever its save-group or savable value changes.</summary>
    public Action<PageView>? OnSavableChanged;

    /// <summary>The run's flow state, stored when the page is initialised.</summary>
    public FlowCtrl? flowCtrl { get; private set; }

    /// <summary>What the opener passed to an overlay (an empty array when it passed nothing); none for a main page.</summary>
    public IReadOnlyList<object?>? args { get; internal set; }

    /// <summary>The sorting node of the page's own object, added when it has none.</summary>
    public SortingGroupNode sortingGroupNode =>
        cachedSortingNode ??= SceneObject.GetComponent<SortingGroupNode>() ?? SceneObject.AddComponent<SortingGroupNode>();

    public virtual AudioClip? Bgm => bgm;

    public virtual bool ShowSaveBtnGroup => false;

    public virtual bool IsSavable => false;

    /// <summary>
    /// Whether the page may be saved from the in-game menu that covers it: a page the stack pauses under the menu
    /// answers as it stood before; by default it is <see cref="IsSavable"/>.
    /// </summary>
    public virtual bool IsSavableBeneathMenu => IsSavable;

    /// <summary>A page that closes or acts on Escape itself; while it is the top page Escape opens no menu.</summary>
    public virtual bool AnswersEscape => false;

    public virtual IEnumerator CorInitView(FlowCtrl flow)
    {
        flowCtrl = flow;
        MarkLeaving(EscapeCloseButton);
        yield break;
    }

    /// <summary>The page's way out is reached by Tab and the arrows, never focused by itself when the page comes up.</summary>
    protected static void MarkLeaving(Component? closeButton)
    {
        switch (closeButton)
        {
            case Loom.UI.Button button:
                button.LeavesScreen = true;
                break;
            case Toolkit.Buttons.ICustomButton custom:
                custom.leavesScreen = true;
                break;
        }
    }

    public virtual IEnumerator CorShow(Action? onFinish)
    {
        onFinish?.Invoke();
        yield break;
    }

    public virtual void OnExit() => Time.TimeScale = 1f;

    public virtual void TogglePause(bool isPause)
    {
    }

    /// <summary>The page's per-frame step, run by the page stack every frame while the page is on it.</summary>
    public virtual void FrameStep() => HandleTimeScale();

    /// <summary>
    /// The text key of where the player stands on this page (a map's name), written into the save so that its
    /// row can say where it was made; empty for a page whose stage scene already says it.
    /// </summary>
    public virtual string SavePlaceName => "";

    /// <summary>Called on the main page before a save is written: records the page's place with the run.</summary>
    public virtual void HandleOnSave()
    {
        if (flowCtrl?.playerData is { } store && (SavePlaceName.Length > 0 || store.HasStringKey(MistyHarbour.Story.Save.SaveLoadManager.SavePlaceKey)))
            store.SetString(MistyHarbour.Story.Save.SaveLoadManager.SavePlaceKey, SavePlaceName);
    }

    public virtual void HandleTimeScale() => Time.TimeScale = GameManager.SpeedUpModel ? speedUpTimeScale : 1f;

    /// <summary>The button Escape presses to close the page as an overlay; none for a page Escape cannot close.</summary>
    protected virtual Component? EscapeCloseButton => null;

    /// <summary>
    /// A page whose close button Escape presses even as the main page, rather than opening the in-game menu: a
    /// page shown by the story that the player leaves through its close (a forum post, the clue board).
    /// </summary>
    public virtual bool EscapeClosesMainPage => false;

    /// <summary>A page that goes by itself and lets Escape through to what lies below it (a notice).</summary>
    protected virtual bool PassesEscape => false;

    public bool IsOpenForEscape => !PassesEscape && !IsDestroyed && SceneObject.ActiveInHierarchy && pageViewData?.pageView == this;

    /// <summary>The one-time guide Escape dismisses before it closes the page; none for a page without one.</summary>
    protected virtual GuideView? EscapeGuide => null;

    /// <summary>
    /// Escape on the topmost overlay: a one-time guide that is up is dismissed, as its tap does; otherwise the
    /// close button is pressed, as the pointer would.
    /// </summary>
    public virtual bool CloseByEscape()
    {
        if (EscapeGuide?.btnGuide is { } guide && guide.SceneObject.ActiveInHierarchy && guide.IsInteractable())
        {
            guide.Press();
            return true;
        }
        switch (EscapeCloseButton)
        {
            case Loom.UI.Button button when button.IsInteractable() && button.SceneObject.ActiveInHierarchy:
                button.Press();
                return true;
            case Toolkit.Buttons.ICustomButton custom when custom.IsActiveAndEnabled:
                custom.OnKeyboardSubmit();
                return true;
            default:
                return false;
        }
    }

    /// <summary>True once for this frame's Escape press when this page is the top page (the press is consumed).</summary>
    protected bool TakeEscape() => SceneObject.GetComponentInParent<UIManager>()?.TakeEscapeFor(this) == true;

    /// <summary>Tells the page stack that the save-group or savable value changed.</summary>
    protected void RaiseSavableChanged() => OnSavableChanged?.Invoke(this);
}
