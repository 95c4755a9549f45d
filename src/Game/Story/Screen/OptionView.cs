using System.Collections;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// A choice list: shows the node's question and its visible options, marks the disabled ones, runs their
/// countdowns and hands the chosen option (or none) back to the story player.
/// </summary>
public sealed class OptionView : Component
{
    public const float FadeInTime = 0.5f;
    public const float FadeOutTime = 0.15f;
    public const string ClickPointPrefix = "结局分支选择 _ ";

    /// <summary>Said when a timed list runs out with nothing chosen.</summary>
    [TextKey]
    public const string TimeUpKey = "选项-时间到";

    /// <summary>
    /// Seconds the time-up line stays before the list goes while the story plays on by itself (automatic play or
    /// skipping); otherwise it stays until the player clicks or presses Space or Enter.
    /// </summary>
    public const float TimeUpShowTime = 1.2f;

    public CanvasGroup? canvasGroup;
    public RectTransform? optionParent;
    public PortraitItem? optionPortraitItem;

    /// <summary>The plate the asker's name stands on; shown with a name only.</summary>
    public SceneObject? optionRoleNamePlate;

    public Label? optionRoleNameText;
    public OptionRenderer? optionTemplate;

    /// <summary>
    /// Asks what the choice is about: the node's question, on a panel of its own above the options, since the line
    /// before the choice is hidden with its box. Optional; the panel stays hidden for a node that asks nothing.
    /// </summary>
    public Label? questionText;

    /// <summary>Tells the player the time ran out before the list goes; optional, hidden otherwise.</summary>
    public Label? timeUpText;

    private readonly AssetUser clickSoundUser = new("clickSound");
    private RendererManager<OptionRendererData, OptionRenderer>? optionRendererManager;

    public IReadOnlyList<OptionRenderer> Items => optionRendererManager?.itemList ?? [];

    /// <summary>Whether the shown options take a choice now (faded in, not yet chosen nor run out).</summary>
    public bool TakesChoice { get; private set; }

    /// <summary>Whether the list stands saying its time is up, until the player's next click or advance key.</summary>
    public bool HoldsTimeUp { get; private set; }

    private bool timeUpPassed;

    /// <summary>The player's advance key while the time-up line stands: the list goes.</summary>
    public void PassTimeUp() => timeUpPassed = HoldsTimeUp;

    public void Init()
    {
        var template = optionTemplate ?? throw new InvalidOperationException(Name + " has no option template");
        template.SceneObject.SetActive(false);
        optionRendererManager = new RendererManager<OptionRendererData, OptionRenderer>(template, optionParent, item => item.Unload());
    }

    /// <summary>Removes every option item; the item template stays, wherever it is kept.</summary>
    public void ClearOptionList()
    {
        optionRendererManager?.SetDataList(null);
        if (optionParent == null)
            return;
        var template = optionTemplate?.SceneObject;
        foreach (var child in optionParent.SceneObject.Children.ToList())
        {
            if (child == template)
                continue;
            child.SetParent(null, false);
            SceneObject.Destroy(child);
        }
    }

    /// <summary>
    /// The longest an option list waits, or none for no limit. Options without a countdown normally wait for
    /// ever; but when every one of them is disabled they can never be clicked, and the list then ends when the
    /// longest countdown does.
    /// </summary>
    public static float? TimeLimit(IReadOnlyList<OptionRendererData> shown)
    {
        var open = shown.Where(d => !d.HasCountDown).ToList();
        if (open.Count > 0 && open.Any(d => d.IsEnabled))
            return null;
        return shown.Count == 0 ? 0 : shown.Max(d => d.optionData.countDownTime);
    }

    /// <summary>True when no shown option is enabled and some would wait for ever: such a list ends at once with no choice.</summary>
    public static bool CanNeverChoose(IReadOnlyList<OptionRendererData> shown) =>
        shown.Any(d => !d.HasCountDown) && !shown.Any(d => d.IsEnabled);

    public IEnumerator CorWaitForOptionSelection(StoryNodeData node, NodeControlData control, PlayerData? store)
    {
        var view = node.optionViewData;
        var shown = view.optionDataList
            .Where(o => OptionConditions.Holds(o.visibleCondition, store))
            .Select(o => new OptionRendererData(o, store))
            .ToList();
        if (shown.Count == 0)
            yield break;
        if (CanNeverChoose(shown))
        {
            // Nothing can be clicked and nothing runs out: no choice, as with no visible option.
            Log.Warning("选项均不可选且没有倒计时，按未选择处理");
            yield break;
        }
        var limit = TimeLimit(shown);
        if (canvasGroup != null)
            canvasGroup.Alpha = 0;
        SceneObject.SetActive(true);
        optionRoleNameText?.SceneObject.SetActive(true);
        ShowAsker(view);
        ShowQuestion(view.question);
        if (optionRendererManager == null)
            Init();
        optionRendererManager!.SetDataList(shown);
        foreach (var item in optionRendererManager.itemList)
            item.SceneObject.SetActive(true);
        if (canvasGroup != null)
            canvasGroup.FadeTo(1, FadeInTime);
        yield return MiniGameUtil.WaitForSeconds(FadeInTime);
        var items = optionRendererManager.itemList.ToList();
        foreach (var item in items)
            item.CheckStartCountDown();
        OptionRenderer? clicked = null;
        ClickWaits.ListenAnyBtnClick(items, item => clicked = item, true);
        TakesChoice = true;
        var elapsed = 0f;
        while (clicked == null)
        {
            if (limit != null)
            {
                elapsed += TimedWaits.WaitStep;
                // (Read without its Value, code the release build leaves to the frame that first runs it.)
                if (elapsed > limit.GetValueOrDefault())
                    break;
            }
            yield return null;
        }
        TakesChoice = false;
        // The choice is what was clicked in time; once the time is up no option takes a click, not even one whose
        // own countdown was stopped a frame before it closed its button.
        var chosen = clicked?.Data?.optionData;
        foreach (var item in items)
        {
            item.StopCountDown();
            if (clicked == null)
                item.ShowTimeUp();
        }
        if (clicked == null && timeUpText != null)
        {
            // Nothing was chosen in time: say so, so the story that follows does not seem to go on by itself.
            Log.Info("选项倒计时结束，未选择");
            timeUpText.Localize(TimeUpKey);
            timeUpText.SceneObject.Parent?.SetActive(true);
            yield return CorHoldTimeUp();
        }
        if (chosen != null)
        {
            Log.Info("select " + chosen.text);
            SceneClickReport.Raise(ClickPointPrefix + chosen.text);
            var clip = AssetUtil.LoadAudioClip(chosen.clickSound, clickSoundUser);
            if (clip != null)
                SoundPlayer.instance?.PlaySound(clip, true);
        }
        control.optionData = chosen;
        if (canvasGroup != null)
            canvasGroup.FadeTo(0, FadeOutTime);
        yield return MiniGameUtil.WaitForSeconds(FadeOutTime);
        ClearOptionList();
        optionRendererManager.SetDataList(null);
        timeUpText?.SceneObject.Parent?.SetActive(false);
        questionText?.SceneObject.Parent?.SetActive(false);
        optionRoleNameText?.SceneObject.SetActive(false);
        optionRoleNamePlate?.SetActive(false);
        optionPortraitItem?.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Keeps the time-up line until the player's next click or advance key: a click meant for an option that comes
    /// just too late is taken here, not by the story's next line, which would otherwise go unread.
    /// </summary>
    private IEnumerator CorHoldTimeUp()
    {
        var shown = 0f;
        timeUpPassed = false;
        HoldsTimeUp = true;
        while (!timeUpPassed && !Input.GetPointerButtonUp(PointerButton.Left))
        {
            if ((AvgPlayer.AutoPlay || AvgPlayer.SkipAvgContent) && shown >= TimeUpShowTime)
                break;
            shown += TimedWaits.WaitStep;
            yield return null;
        }
        HoldsTimeUp = false;
    }

    private void ShowAsker(OptionViewData view)
    {
        optionRoleNamePlate?.SetActive(!string.IsNullOrEmpty(view.roleName));
        if (optionRoleNameText != null)
            ShowStoryText(optionRoleNameText, view.roleName, RoleManager.GetDisplayRoleName(view.roleName));
        if (optionPortraitItem == null)
            return;
        if (view.portraitData.HasAnyContent())
        {
            optionPortraitItem.SceneObject.SetActive(true);
            optionPortraitItem.ShowPortrait(view.portraitData, 0, 1, true);
        }
        else
        {
            optionPortraitItem.SceneObject.SetActive(false);
        }
    }

    private void ShowQuestion(string? question)
    {
        if (questionText == null)
            return;
        questionText.SceneObject.Parent?.SetActive(!string.IsNullOrWhiteSpace(question));
        ShowStoryText(questionText, question, question);
    }

    /// <summary>
    /// A text of the story on one of the list's labels: in the player's language while the game plays (under its
    /// key), as written in the editor's test play; nothing for none.
    /// </summary>
    private static void ShowStoryText(Label label, string? written, string? key)
    {
        if (string.IsNullOrEmpty(written))
            label.Text = "";
        else if (AvgPlayer.IsPlayerMode)
            label.Localize(key ?? written);
        else
            label.Text = written;
    }

    /// <summary>The asker's drawn area, kept to hand to the placement (an array made per frame would be garbage).</summary>
    private readonly Rect[] askerArea = new Rect[1];

    /// <summary>Where the name plate stands by itself, once it is first placed (plain fields: a nullable vector is code the release build leaves to its first frame).</summary>
    private System.Numerics.Vector2 plateHome;

    private bool plateHomeKept;

    /// <summary>
    /// The asker's name plate stands beside the asker rather than over the figure it names: back at its own place,
    /// then moved sideways (inside the screen) off what the asker's portrait draws, which its figure may only load
    /// after the list shows.
    /// </summary>
    protected override void LateUpdate()
    {
        if (optionRoleNamePlate is not { ActiveInHierarchy: true } plate || plate.RectTransform is not { } rect || RectTransform is not { } screen)
            return;
        if (!plateHomeKept)
        {
            plateHome = rect.AnchoredPosition;
            plateHomeKept = true;
        }
        rect.AnchoredPosition = plateHome;
        if (optionPortraitItem == null || !optionPortraitItem.TryDrawnArea(out var asker))
            return;
        askerArea[0] = asker;
        var bounds = screen.WorldRect;
        var dx = PortraitPlacement.ClearShift(rect.WorldRect, askerArea, bounds.XMin, bounds.XMax);
        if (dx == 0f)
            return;
        var perWorld = bounds.Width > 0f ? screen.Rect.Width / bounds.Width : 1f;
        rect.AnchoredPosition += new System.Numerics.Vector2(dx * perWorld, 0f);
    }

    protected override void OnDestroy() => LoadManager.Unload(clickSoundUser);
}
