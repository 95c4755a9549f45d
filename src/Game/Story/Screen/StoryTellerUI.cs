using System.Collections;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit.TweenOwnership;
using MV.Avg;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// The story screen: the teller whose lines and choices play on screen, with text, name plate, backgrounds,
/// portraits, music, option lists, the control panel and the backlog. Keys work beside the clicks
/// (<see cref="StoryKeys"/>); the first line a player meets tells them, once for the installation.
/// </summary>
public sealed class StoryTellerUI : StoryTeller
{
    public const float BgmFadeSeconds = 0.5f;

    public DialogueTextDisplayer? dialogueTextDisplayer;
    public BackgroundDisplayer? backgroundDisplayer;
    public BackgroundDisplayer? foreGroundDisplayer;
    public OptionView? optionView;
    public OptionView? textOnlyOptionView;
    public PortraitDisplayer? portraitDisplayer;
    public AvgControlPanel? controlPanel;
    public HistoryChatView? historyChatView;

    /// <summary>The line telling the story's keys, shown on lines until the player has advanced one.</summary>
    public SceneObject? keysHint;

    /// <summary>The system save's mark that the keys were told.</summary>
    public const string KeysHintSeenKey = "HasSeenStoryKeysHint";
    [TextKey]
    public const string KeysHintTextKey = "剧情操作提示";

    private StoryKeys? keys;

    /// <summary>The keys were told (the system save says so, or a line here told them): the save is not read again.</summary>
    private bool keysHintSeen;

    private readonly AssetUser enterSoundUser = new("enterSound");
    private readonly AssetUser bgmUser = new("bgm");
    private string? lastBgmName;

    public string? LastBgmName => lastBgmName;

    private readonly RoomLinePlacement roomLine = new();

    /// <summary>Where the line's box stands on the screen while it is raised over a room; none otherwise.</summary>
    public Rect? RoomLineBox => roomLine.IsRaised && dialogueTextDisplayer?.dialoguePanel is { ActiveInHierarchy: true, RectTransform: { } box } ? box.WorldRect : null;

    /// <summary>
    /// Where the box of a line said over a room stands, raised there now or to come, with the hero taking
    /// <paramref name="hero"/> on the screen (it rises over a taller one); none without a box.
    /// </summary>
    public Rect? RoomLineBoxFor(Rect? hero) =>
        dialogueTextDisplayer is { dialoguePanel.RectTransform: { } box, SceneObject.RectTransform: { } group }
            ? RoomLinePlacement.RaisedBox(group, roomLine.UnraisedBox ?? box.WorldRect, hero, AvgPlayer.RoomButtonsArea) : null;

    private DialogueTextDisplayer Text => dialogueTextDisplayer ?? throw new InvalidOperationException(Name + " has no dialogue box");

    /// <summary>Whether a node was read in an earlier pass; with no backlog yet (before the first run, in the editor) nothing was.</summary>
    public static bool HasRead(int index) => HistoryChatMgr.historyChatData?.HasReadNode(index) ?? false;

    public override void Init(int index)
    {
        base.Init(index);
        controlPanel?.Init(OpenBacklog);
    }

    /// <summary>The read button's action: both modes off, the story covered, the backlog shown.</summary>
    public void OpenBacklog()
    {
        AvgPlayer.SkipReadedAvgContent = false;
        AvgPlayer.AutoPlay = false;
        controlPanel?.RefreshImages();
        AvgPlayer.OnPageCovered?.Invoke(true);
        historyChatView?.Show(() => AvgPlayer.OnPageCovered?.Invoke(false));
    }

    public override IEnumerator CorInitView()
    {
        Text.ClearText();
        Text.ToggleDialoguePanelVisible(true);
        backgroundDisplayer?.Clear();
        foreGroundDisplayer?.Clear();
        portraitDisplayer?.ClearView();
        foreach (var list in OptionLists())
        {
            list.Init();
            list.SceneObject.SetActive(false);
        }
        yield break;
    }

    public override IEnumerator CorPlayCustomDialogue(StoryData story, StoryNodeData node, PlayerData store)
    {
        yield return CorInitView();
        yield return base.CorPlayCustomDialogue(story, node, store);
        var overRoom = AvgPlayer.LinesOverRoom;
        if (overRoom)
        {
            // The room is the picture: the speaker is named on the plate, and the box keeps off the floor.
            node.dialogueData.leftPortraitData = new PortraitData();
            KeepOffTheRoom();
        }
        else if (AvgPlayer.RoomHeroHidden)
        {
            // The hero hides in the room: no portrait stands over his hiding place while the line is said.
            node.dialogueData.leftPortraitData = new PortraitData();
        }
        try
        {
            yield return CorPlayDialogue(node.dialogueData);
            yield return CorEndGame();
        }
        finally
        {
            roomLine.PutBack();
        }
    }

    /// <summary>The box stands at the top of the screen, clear of the room's floor, of the hero as he is drawn and of the room's buttons.</summary>
    private void KeepOffTheRoom()
    {
        if (dialogueTextDisplayer != null)
            roomLine.Raise(dialogueTextDisplayer.SceneObject, dialogueTextDisplayer.nextDialogueBtn?.SceneObject, dialogueTextDisplayer.roleNamePanel?.SceneObject,
                dialogueTextDisplayer.dialoguePanel?.RectTransform, AvgPlayer.RoomHeroArea, AvgPlayer.RoomButtonsArea);
    }

    public override IEnumerator CorEndGame()
    {
        roomLine.PutBack();
        Text.ClearText();
        Text.HideDialogueRoleName();
        portraitDisplayer?.ClearView();
        Log.Info("CorEndAvgGame");
        onPlayToEnd?.Invoke();
        yield break;
    }

    public override IEnumerator CorPlayDialogue(DialogueData dialogue)
    {
        var text = Text;
        text.ToggleDialoguePanelVisible(true);
        text.ClearText();
        var flag = new DataHolder<bool>(false);
        var read = false;
        if (AvgPlayer.IsPlayerMode)
        {
            read = HasRead(dialogue.index);
            if (!read)
                AvgPlayer.SkipReadedAvgContent = false;
            controlPanel?.ToggleSkipBtnEnable(read);
        }
        if (AvgPlayer.SkipAvgContent || (AvgPlayer.IsPlayerMode && read && AvgPlayer.SkipReadedAvgContent))
            flag.data = true;
        text.ListenNextDialogueBtn(flag);
        if (backgroundDisplayer != null && portraitDisplayer != null && backgroundDisplayer.hasInit
            && backgroundDisplayer.WillChange(dialogue.backgroundData))
            yield return portraitDisplayer.CorHideAll(flag);
        var enterClip = AssetUtil.LoadAudioClip(dialogue.enterSound, enterSoundUser);
        SoundPlayer.instance?.StopSound();
        SoundPlayer.instance?.PlaySound(enterClip, true);
        Loom.Audio.AudioClip? newBgm = null;
        if (dialogue.bgm != null && dialogue.bgm != lastBgmName)
            newBgm = AssetUtil.LoadAudioClip(dialogue.bgm, bgmUser);
        if (newBgm != null || dialogue.stopBgmWhenNotSet)
            SoundPlayer.instance?.FadeOutBgm(BgmFadeSeconds, 0);
        yield return CorChangeBackground(dialogue.backgroundData, dialogue.foregroundData, flag);
        if (newBgm != null)
        {
            lastBgmName = dialogue.bgm;
            SoundPlayer.instance?.PlayBgm(newBgm);
            SoundPlayer.instance?.FadeInBgm(BgmFadeSeconds, 0);
        }
        // A story told over a room (a diary read in it) keeps off the room as a line said on its own does; raised
        // before the name plate takes its place, so that the plate stands by the raised box.
        if (AvgPlayer.LinesOverRoom)
            KeepOffTheRoom();
        text.ShowDialogueRoleName(dialogue);
        if (portraitDisplayer != null)
            yield return portraitDisplayer.CorShow(dialogue, flag);
        Keys.LineComesUp();
        ToggleKeysHint(KeysHintDue());
        yield return text.CorShowText(dialogue, flag);
        if (keysHint is { ActiveSelf: true })
        {
            ToggleKeysHint(false);
            keysHintSeen = true;
            SaveLoadManager.SetGlobalBoolData(KeysHintSeenKey, true);
        }
        playerData?.ApplyResult(dialogue.resultData);
    }

    public override IEnumerator CorWaitForOptionSelection(StoryNodeData node, NodeControlData control)
    {
        var view = node.optionViewData;
        var textOnly = !view.optionDataList.Any(o => !string.IsNullOrWhiteSpace(o.imagePath));
        var flag = new DataHolder<bool>(AvgPlayer.SkipAvgContent);
        yield return CorChangeBackground(view.backgroundData, view.foregroundData, flag);
        var list = textOnly ? textOnlyOptionView : optionView;
        if (list == null)
        {
            yield return base.CorWaitForOptionSelection(node, control);
            yield break;
        }
        yield return list.CorWaitForOptionSelection(node, control, playerData);
    }

    /// <summary>Before a choice: the dialogue box and its name plate go at once, the portraits fade out.</summary>
    public override IEnumerator CorHideTextAndPortraitForOptionView()
    {
        var flag = new DataHolder<bool>(AvgPlayer.SkipAvgContent);
        Text.ToggleDialoguePanelVisible(false);
        Text.ClearText();
        Text.HideDialogueRoleName();
        if (portraitDisplayer != null)
            yield return portraitDisplayer.CorHideAll(flag);
    }

    /// <summary>The background changes beside the line; the line waits for the foreground's change only.</summary>
    public IEnumerator CorChangeBackground(BackgroundData? background, BackgroundData? foreground, DataHolder<bool> flag)
    {
        if (backgroundDisplayer != null)
            StartRoutine(backgroundDisplayer.CorShowTexture(background, flag));
        if (foreGroundDisplayer != null)
            yield return foreGroundDisplayer.CorShowTexture(foreground, flag);
    }

    public override bool ShowsPicture => SceneObject.ActiveInHierarchy && backgroundDisplayer?.ShowsPicture == true;

    public override void StopAll()
    {
        base.StopAll();
        TweenerDestroyHelper.KillTween(SceneObject, false);
        foreach (var list in OptionLists())
            list.ClearOptionList();
        SoundPlayer.instance?.StopAll();
        lastBgmName = null;
    }

    /// <summary>The backgrounds and portraits cleared, and every picture, figure and sound the screen held given back.</summary>
    public override void ReleaseShownAssets()
    {
        backgroundDisplayer?.Clear();
        foreGroundDisplayer?.Clear();
        portraitDisplayer?.ClearView();
        foreach (var picture in SceneObject.GetComponentsInChildren<AspectCutImage>(true))
            LoadManager.Unload(picture);
        foreach (var portrait in SceneObject.GetComponentsInChildren<PortraitItem>(true))
            LoadManager.Unload(portrait);
        LoadManager.Unload(enterSoundUser);
        LoadManager.Unload(bgmUser);
        lastBgmName = null;
    }

    protected override void Update() => Keys.Step();

    protected override void OnDisable()
    {
        keys?.Release();
        ToggleKeysHint(false);
    }

    /// <summary>Whether a line tells the keys: in play, with a text for it, until they were told (read from the save once).</summary>
    private bool KeysHintDue()
    {
        if (keysHintSeen || !AvgPlayer.IsPlayerMode || !LocalizationMgr.HasText(KeysHintTextKey))
            return false;
        keysHintSeen = SaveLoadManager.GetGlobalBoolData(KeysHintSeenKey);
        return !keysHintSeen;
    }

    private void ToggleKeysHint(bool show)
    {
        if (keysHint == null || keysHint.ActiveSelf == show)
            return;
        if (show)
            keysHint.GetComponent<Loom.UI.Label>()?.Localize(KeysHintTextKey);
        keysHint.SetActive(show);
    }

    /// <summary>The screen's keys (Space, Enter, the wheel and the number keys).</summary>
    public StoryKeys Keys => keys ??= new StoryKeys(this);

    protected override void Awake()
    {
        base.Awake();
        if (backgroundDisplayer != null)
            backgroundDisplayer.PictureChanged += RaisePictureChanged;
    }

    protected override void OnDestroy()
    {
        if (backgroundDisplayer != null)
            backgroundDisplayer.PictureChanged -= RaisePictureChanged;
        keys?.Release();
        LoadManager.Unload(enterSoundUser);
        LoadManager.Unload(bgmUser);
    }

    private IEnumerable<OptionView> OptionLists()
    {
        if (optionView != null)
            yield return optionView;
        if (textOnlyOptionView != null)
            yield return textOnlyOptionView;
    }
}
