using System.Collections;
using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Media.Figures;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The forest where the heroes must get by: every scene is rebuilt from the run's keys when the room starts (the
/// first-entry overview, the bird flying over the trees, the web mended level by level in the one-stroke game until
/// it catches the bird, the bamboo cut with the axe, the stump's fire, fish and hook, and the bears that take the
/// fish). It watches the player data for the keys the room's content writes.
/// </summary>
public sealed class ForestGamePlay : WalkMapGamePlay, IWebStateKeeper
{
    public const string key_BirdState = "WMC5S1R1BirdState";
    public const string key_Axe = "WMC5S1R1Axe";
    public const string key_Bamboo = "WMC5S1R1Bamboo";
    public const string key_SpiderWebFix = OneStrokeDrawGame.key_SpiderWebFix;
    public const string key_FishState = "WMC5S1R1FishState";

    public const string key_Stump = "WMC5S1R1Stump";
    public const string key_Flint = "WMC5S1R1DaHuoShi";
    public const string key_Fish = "WMC5S1R1Fish";
    public const string key_Pin = "WMC5S1R1Pin";
    public const string key_PinState = "WMC5S1R1PinState";
    public const string key_HookStory = "C6L1YuGou";
    public const string key_Pliers = "WMC5S1R1GongJuQian";

    /// <summary>The web state at which the web is whole and catches the bird; the state after the catch is one more.</summary>
    public const int CaughtWebState = 3;

    /// <summary>The achievement of a hook made without the pliers.</summary>
    public const int HookAchievement = 42;

    public bool _isGameRunning;
    public CorCtrl _corCtrl = new();
    public SceneObject? map1Go;
    public Image? imgMask;
    public Label? txtAvg;
    public Button? btnBamboo;
    public RectTransform? bamboo;
    public RectTransform? bird;
    public List<SceneObject?> webStates = new();
    public Image? closeupShot;
    public Button? btnStump;
    public List<UIFigure?> bears = new();
    [TextKey]
    public List<string> contentList = ["要点燃柴堆缺少打火石", "针被制作成了鱼钩", "先去钓一条鱼试试看", "火还烧着，这里没什么要做的了"];
    public int webState;
    public int flyDirection = 1;
    public float[] dirdMoveXRange = [-3000f, -2000f];

    /// <summary>The key of the web state, shared with the web's drawing game; authored, the forest's by default.</summary>
    public string spiderWebKey = key_SpiderWebFix;

    /// <summary>The story nodes the scenes play; authored, these by default.</summary>
    public string storyFirstEntry = "Chapter4niao";
    public string storyCatch = "Chapter4limao";
    public string storyFire = "Chapter4huodui";
    public string storyRoast = "Chapter4kaoyu";
    public string storyHook = "Chapter4yugou";
    public string windowEnterStory = "Window_EnterStory";
    public string windowCloseupShot = "Window_CloseupShot";

    private Routine? bambooRoutine;
    private Routine? stumpRoutine;
    private bool subscribed;

    public string WebStateKey => spiderWebKey;

    public bool IsCuttingBamboo => bambooRoutine is { IsDone: false };

    public bool IsUsingStump => stumpRoutine is { IsDone: false };

    /// <summary>The scenery the scenes move, by field: the content must set each.</summary>
    private static readonly string[] RequiredPieces =
        [nameof(map1Go), nameof(imgMask), nameof(txtAvg), nameof(btnBamboo), nameof(bamboo), nameof(bird), nameof(closeupShot), nameof(btnStump)];

    /// <summary>
    /// What a forest's content lacks for its scenes: a scenery piece it moves, the web's two looks for each of
    /// its five states, the three bears, the stump's three lines, or a story node it plays.
    /// </summary>
    public IEnumerable<string> ContentFaults(IReadOnlySet<string> written, Func<string, bool>? isStoryNode)
    {
        ArgumentNullException.ThrowIfNull(written);
        foreach (var piece in RequiredPieces.Where(p => !written.Contains(p)))
            yield return "the forest has no " + piece;
        if (webStates.Count < 2 * (CaughtWebState + 2))
            yield return "the web lists " + webStates.Count.ToString(CultureInfo.InvariantCulture) + " looks; its states 0 to 4 need ten (webStates)";
        if (bears.Count != 3)
            yield return "the forest has " + bears.Count.ToString(CultureInfo.InvariantCulture) + " bears; its scenes use three";
        if (contentList.Count < 4)
            yield return "the stump speaks " + contentList.Count.ToString(CultureInfo.InvariantCulture) + " lines; it needs four (contentList)";
        foreach (var (field, id) in new[]
                 {
                     (nameof(storyFirstEntry), storyFirstEntry), (nameof(storyCatch), storyCatch), (nameof(storyFire), storyFire),
                     (nameof(storyRoast), storyRoast), (nameof(storyHook), storyHook),
                 })
        {
            if (string.IsNullOrWhiteSpace(id))
                yield return "the forest plays no story node (" + field + ")";
            else if (isStoryNode != null && !isStoryNode(id))
                yield return "the forest plays the story node '" + id + "' (" + field + "), which the story has not";
        }
    }

    public override void InitView()
    {
        base.InitView();
        _corCtrl.IsPause = false;
        _corCtrl.IsBreak = false;
        if (!subscribed)
        {
            EventCenter.Subscribe<string>(EventDefine.PlayerDataSeted, OnPlayerDataSeted);
            subscribed = true;
        }
        _isGameRunning = true;
        // A click while its own routine runs is ignored, so a double click rewards or plays nothing twice.
        btnBamboo?.OnClick.AddListener(() =>
        {
            if (!IsCuttingBamboo)
                bambooRoutine = StartRoutine(Cor_CutBamboo());
        });
        btnStump?.OnClick.AddListener(() =>
        {
            if (!IsUsingStump)
                stumpRoutine = StartRoutine(Cor_StumpGame());
        });
        RefreshBamboo();
        RefreshStumpCaption();
        StartRoutineWhenShown(CorPlay());
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            EventCenter.Unsubscribe<string>(EventDefine.PlayerDataSeted, OnPlayerDataSeted);
        subscribed = false;
    }

    public bool GetBool(string key) => flowCtrl?.playerData?.GetBool(key, false) ?? false;

    private float GetFloat(string key) => flowCtrl?.playerData?.GetFloat(key) ?? 0f;

    private void SetFloat(string key, float value) => flowCtrl?.playerData?.SetFloat(key, value);

    public void SetWebState(int webState)
    {
        this.webState = webState;
        SetFloat(spiderWebKey, webState);
        if (webState == CaughtWebState)
        {
            StartRoutine(Cor_PlayCaughtedAVG());
            ShowBearEntering(0, 0.8f);
        }
        _ = UpdateWebState(webState);
    }

    /// <summary>Hides the previous state's look, and after a moment shows this state's; ends quietly when the room goes.</summary>
    public async Task UpdateWebState(int webState)
    {
        var gone = DestroyCancellationToken;
        try
        {
            if (webState >= 1)
            {
                WebLook(2 * webState - 2)?.SetActive(false);
                WebLook(2 * webState - 1)?.SetActive(false);
            }
            await LoopTasks.Delay(0.2f, cancellation: gone);
            if (2 * webState >= webStates.Count || webState < 0)
            {
                // The state's own look is missing: the old one is gone, nothing new shows.
                MGLogger.LogError("森林蛛网缺少状态 " + webState.ToString(CultureInfo.InvariantCulture) + " 的样子（共 "
                    + webStates.Count.ToString(CultureInfo.InvariantCulture) + " 个）");
                return;
            }
            WebLook(2 * webState)?.SetActive(true);
            WebLook(2 * webState + 1)?.SetActive(true);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public void RefreshBamboo()
    {
        var cut = GetBool(key_Bamboo);
        bamboo?.SceneObject.SetActive(!cut);
        btnBamboo?.SceneObject.SetActive(!cut && GetBool(key_Axe));
    }

    private SceneObject? WebLook(int index) => index >= 0 && index < webStates.Count ? webStates[index] : null;

    /// <summary>The stump's button names what it will do now: light the pile, roast the fish, bend the needle.</summary>
    public void RefreshStumpCaption()
    {
        if (btnStump?.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            Localizer_Lum_Text_Extension.Localize(label, StumpCaption());
    }

    private string StumpCaption()
    {
        var stump = GetFloat(key_Stump);
        if (Mathf.Approximately(stump, 1f))
            return "forest_light_fire";
        if (Mathf.Approximately(stump, 2f))
        {
            if (GetBool(key_Fish) && Mathf.Approximately(GetFloat(key_FishState), 0f))
                return "forest_roast_fish";
            if (GetBool(key_Pin) && Mathf.Approximately(GetFloat(key_PinState), 0f))
                return "forest_bend_needle";
        }
        return "forest_use_stump";
    }

    private void OnPlayerDataSeted(string key)
    {
        if (key is key_Stump or key_Fish or key_FishState or key_Pin or key_PinState)
            RefreshStumpCaption();
        switch (key)
        {
            case key_Axe:
            case key_Bamboo:
                RefreshBamboo();
                break;
            case key_FishState when Mathf.Approximately(GetFloat(key_FishState), 2f):
                player?.Stand();
                StartRoutine(Cor_BearOut());
                break;
            case key_FishState when GetFloat(key_FishState) >= 1f:
                // Hidden at the roast itself, not only on the next entry: a room entered with a fish roasted has no
                // waiting bear, so without this a save taken after the roast would load into a different forest.
                HideBear(0);
                break;
        }
    }

    private void PauseRoom(bool pause)
    {
        if (walkMap?.WalkGame is { } page)
            page.IsPageViewPause = pause;
    }

    private void ShowBearEntering(int index, float idleDelay)
    {
        if (index >= bears.Count || bears[index] is not { } bear)
            return;
        bear.SceneObject.SetActive(true);
        bear.Figure.ClearTracks();
        bear.Figure.AddAnimation(0, "enter", false, 0f);
        bear.Figure.AddAnimation(0, "idle", true, idleDelay);
    }

    private void HideBear(int index)
    {
        if (index < bears.Count)
            bears[index]?.SceneObject.SetActive(false);
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic != null)
            graphic.Color = graphic.Color with { A = alpha };
    }

    private IEnumerator CorPlay()
    {
        for (var i = 0; i < bears.Count; i++)
            HideBear(i);
        yield return null;
        webState = (int)GetFloat(spiderWebKey);
        _ = UpdateWebState(webState);
        SetAlpha(txtAvg, 0f);
        if (GetFloat(key_FishState) < 1f)
            ShowBearEntering(0, 0.8f);
        if (!Mathf.Approximately(GetFloat(key_BirdState), 0f))
        {
            map1Go?.SetActive(false);
            if (webState < CaughtWebState)
                StartRoutine(StartFly());
            else
                bird?.SceneObject.SetActive(false);
            yield break;
        }
        HoldPlayerForScene(true);
        bird?.SceneObject.SetActive(false);
        map1Go?.SetActive(true);
        PauseRoom(true);
        yield return TimedWaits.WaitForSeconds(2f);
        SetAlpha(imgMask, 0f);
        walkMap?.ShowWindow(windowEnterStory);
        imgMask?.FadeTo(1f, 1f);
        yield return TimedWaits.WaitForSeconds(1f);
        txtAvg?.FadeTo(1f, 1f);
        map1Go?.SetActive(false);
        yield return TimedWaits.WaitForSeconds(2f);
        SetAlpha(txtAvg, 0f);
        yield return TimedWaits.WaitForSeconds(1f);
        StartRoutine(StartFly());
        imgMask?.FadeTo(0f, 1f);
        SetFloat(key_BirdState, 1f);
        yield return GameStory.CorPlaySegment(flowCtrl, storyFirstEntry);
        PauseRoom(false);
        walkMap?.HideWindow(windowEnterStory);
        HoldPlayerForScene(false);
    }

    /// <summary>The bird flies back and forth between its two turning points until the web catches it.</summary>
    private IEnumerator StartFly()
    {
        if (bird == null)
            yield break;
        bird.SceneObject.SetActive(true);
        flyDirection = 1;
        while (webState != CaughtWebState)
        {
            bird.Transform.LocalScale = new Vector3(flyDirection, 1f, 1f);
            var aim = flyDirection > 0 ? dirdMoveXRange[1] : dirdMoveXRange[0];
            bird.MoveAnchoredX(aim, 7f).WithEase(Ease.Linear);
            yield return TimedWaits.WaitForSeconds(7f);
            flyDirection = -flyDirection;
        }
    }

    private IEnumerator Cor_PlayCaughtedAVG()
    {
        HoldPlayerForScene(true);
        flyDirection = 1;
        if (bird != null)
        {
            Tweens.Kill(bird);
            bird.AnchoredPosition = bird.AnchoredPosition with { X = -2700f };
            bird.Transform.LocalScale = Vector3.One;
            bird.MoveAnchoredX(dirdMoveXRange[1], 2f).WithEase(Ease.Linear);
        }
        yield return TimedWaits.WaitForSeconds(1f);
        walkMap?.ShowWindow(windowCloseupShot);
        closeupShot?.FadeTo(1f, 0.2f).WithEase(Ease.OutExpo);
        yield return TimedWaits.WaitForSeconds(0.2f);
        bird?.SceneObject.SetActive(false);
        yield return GameStory.CorPlaySegment(flowCtrl, storyCatch);
        // The shot has been told: it goes with its story, so it never stands between the player and the floor.
        walkMap?.HideWindow(windowCloseupShot);
        SetWebState(CaughtWebState + 1);
        HoldPlayerForScene(false);
    }

    private IEnumerator Cor_BearOut()
    {
        HoldPlayerForScene(true);
        HideBear(0);
        if (bears.Count > 1 && bears[1] is { } second)
        {
            second.SceneObject.SetActive(true);
            second.Figure.ClearTracks();
            second.Figure.AddAnimation(0, "animation", false, 0f);
        }
        yield return TimedWaits.WaitForSeconds(1.4f);
        HideBear(1);
        ShowBearEntering(2, 1f);
        yield return TimedWaits.WaitForSeconds(2f);
        SetFloat(key_FishState, 3f);
        HoldPlayerForScene(false);
        HideBear(2);
    }

    private IEnumerator Cor_CutBamboo()
    {
        if (bamboo != null)
        {
            bamboo.MoveAnchoredY(330f, 0.3f);
            bamboo.SceneObject.GetComponent<Image>()?.FadeTo(0f, 0.3f);
        }
        yield return TimedWaits.WaitForSeconds(0.5f);
        SetFloat(key_Bamboo, 1f);
        walkMap?.AddMapEvent("PlayGetItemNotice_" + key_Bamboo);
    }

    private IEnumerator Cor_StumpGame()
    {
        var stump = GetFloat(key_Stump);
        if (Mathf.Approximately(stump, 1f))
        {
            if (GetBool(key_Flint))
            {
                yield return PlayPaused(storyFire);
                SetFloat(key_Stump, 2f);
            }
            else
            {
                Say(0);
            }
            yield return TimedWaits.WaitForSeconds(0.5f);
        }
        else if (Mathf.Approximately(stump, 2f))
        {
            if (GetBool(key_Fish) && Mathf.Approximately(GetFloat(key_FishState), 0f))
            {
                yield return PlayPaused(storyRoast);
                SetFloat(key_FishState, 1f);
            }
            else if (GetBool(key_Pin) && Mathf.Approximately(GetFloat(key_PinState), 0f))
            {
                yield return PlayPaused(storyHook);
                if (GetBool(key_HookStory))
                {
                    if (!GetBool(key_Pliers))
                        AchievementService.Instance?.TryUnlockAchievement((Achievement)HookAchievement);
                    Say(1);
                    SetFloat(key_PinState, 1f);
                }
            }
            else
            {
                // Once the fish is roasted the fire asks for nothing more.
                Say(GetFloat(key_FishState) >= 1f ? 3 : 2);
                yield return TimedWaits.WaitForSeconds(0.5f);
            }
        }
        else
        {
            yield return TimedWaits.WaitForSeconds(0.5f);
        }
    }

    private IEnumerator PlayPaused(string node)
    {
        PauseRoom(true);
        yield return GameStory.CorPlaySegment(flowCtrl, node);
        PauseRoom(false);
    }

    private void Say(int line)
    {
        if (line < contentList.Count)
            walkMap?.AddMapEvent("CustomAvg_" + contentList[line]);
    }
}
