using System.Collections;
using System.Globalization;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// The keyword question game: the player strings offered keywords together; when the chain is a whole keyword
/// sequence of the story, its question can be asked and the answer follows. Every question asked stays in a list
/// with its answer, so the player can look back at what was learned; the newest stands in the middle until the next
/// question is begun and joins the list then, so no answer is shown twice. It goes on until the player finishes
/// asking, or until nothing is left to offer. Then, when the questions the end needs were all asked, it says the
/// riddle is solved, with a sound, and what the answers add up to (the story's end); else it says the riddle is not
/// solved and what is still unknown, and keeps the end to itself.
/// </summary>
public sealed class TurtleSoupStoryTeller : Component
{
    public TurtleSoupStoryData? storyData;
    public CanvasGroup? infoView;
    public Label? infoText;
    public CanvasGroup? keywordView;
    public Transform? selectedKeywordListRoot;
    public Transform? keywordListRoot;
    public CanvasGroup? keywordListView;
    public CanvasGroup? questionView;
    public TurtleSoupKeywordItem? keywordItemTemplate;
    public Label? askText;
    public Label? answerText;
    public Button? askBtn;
    public Button? finishAskBtn;

    /// <summary>The parent of the asked rows, stacked from its top, the newest last.</summary>
    public Transform? askedListRoot;
    public TurtleSoupAskedRow? askedRowTemplate;

    /// <summary>
    /// How many asked rows the list shows at most; the rows stand in <see cref="askedListRoot"/>'s height, and the
    /// oldest move out of it when the newest no longer fit.
    /// </summary>
    public int askedRowsShown = 4;

    /// <summary>The room between one asked row and the next.</summary>
    public float askedRowGap = 10f;

    /// <summary>Shown once the asking is over: <see cref="verdictText"/> and <see cref="conclusionText"/>.</summary>
    public SceneObject? solvedView;

    /// <summary>Says whether the riddle is solved.</summary>
    public Label? verdictText;
    public Label? conclusionText;
    public AudioClip? finishClip;

    /// <summary>What only speaks of asking (its steps, the bar of chosen words, the keys line): gone once it is over.</summary>
    public SceneObject[] askingOnly = [];

    [TextKey]
    public const string SolvedKey = "keyword_solved";

    [TextKey]
    public const string UnsolvedKey = "keyword_unsolved";

    private List<string> unlockKeywordList = new();
    private List<string> selectedKeywordList = new();
    private List<TurtleSoupKeywordItem>? selectedKeywordItemList = new();
    private List<TurtleSoupKeywordItem>? availableKeywordItemList = new();
    private readonly List<TurtleSoupKeywordData> askedEntries = new();
    private List<TurtleSoupAskedRow>? askedRows = new();

    /// <summary>The question whose answer stands in the middle now; it joins the asked list once that is cleared.</summary>
    private TurtleSoupKeywordData? answeredInMiddle;

    /// <summary>Whether the routine has ended.</summary>
    public bool IsOver { get; private set; }

    /// <summary>Whether the asking is over and its verdict is on screen.</summary>
    public bool IsConcluded { get; private set; }

    /// <summary>The questions the riddle's end needs that have not been asked yet, in the story's order.</summary>
    public IReadOnlyList<TurtleSoupKeywordData> StillUnknown =>
        Entries.Where(e => !string.IsNullOrEmpty(e.stillUnknown) && !askedEntries.Contains(e)).ToList();

    /// <summary>Whether every question the riddle's end needs has been asked.</summary>
    public bool IsSolved => StillUnknown.Count == 0;

    /// <summary>The questions asked so far, each once, in the order first asked.</summary>
    public IReadOnlyList<TurtleSoupKeywordData> Asked => askedEntries;

    /// <summary>The rows of the asked list now on screen, oldest first.</summary>
    public IReadOnlyList<TurtleSoupAskedRow> AskedRows => (askedRows ?? []).Where(r => r.SceneObject.ActiveSelf).ToList();

    /// <summary>The keywords chosen so far.</summary>
    public IReadOnlyList<string> SelectedKeywords => selectedKeywordList;

    /// <summary>The chips on offer now.</summary>
    public IReadOnlyList<TurtleSoupKeywordItem> OfferedChips => availableKeywordItemList ?? [];

    protected override void Start() => StartRoutine(CorStartGame());

    protected override void OnDisable() => KeyboardFocus.Current.Release(this);

    /// <summary>Whether the player plays by keys: the focus was last on a keyword or the ask, and no click came since.</summary>
    private bool keysInGame;

    protected override void Update()
    {
        if (Input.GetPointerButtonDown(PointerButton.Left))
            keysInGame = false;
        else if (KeyboardFocus.Current.Focused is { } focused)
            keysInGame = focused == askBtn || OfferedChips.Any(c => c.button == focused);
    }

    public IEnumerator CorStartGame()
    {
        unlockKeywordList = new List<string>();
        selectedKeywordList = new List<string>();
        selectedKeywordItemList ??= new List<TurtleSoupKeywordItem>();
        availableKeywordItemList ??= new List<TurtleSoupKeywordItem>();
        var finished = new DataHolder<bool>();
        var byKeys = false;
        var pickedAt = 0;
        finishAskBtn?.OnClick.AddListener(() => finished.data = true);
        // The words ask the player: neither they nor the buttons beside them take a line key before the ring moves.
        AskPlayer(askBtn);
        AskPlayer(finishAskBtn);
        try
        {
            while (!finished.data)
            {
                var offer = Offer();
                if (offer.Count == 0)
                {
                    MGLogger.Log("TurtleSoupStoryTeller " + Name + ": 没有可以选的关键词，提问结束");
                    break;
                }
                ShowChips(offer, keywordListRoot, ref availableKeywordItemList);
                keywordListView?.FadeTo(1f, 0.5f);
                yield return TimedWaits.WaitForSeconds(0.5f);
                if (byKeys && OfferedChips.Count > 0)
                    HandKeysTo(OfferedChips[Math.Min(pickedAt, OfferedChips.Count - 1)].button);

                TurtleSoupKeywordItem? chosen = null;
                yield return ClickWaits.WaitForAnyBtnClick(OfferedChips, c =>
                {
                    chosen = c;
                    byKeys = keysInGame;
                }, true, finished);
                if (chosen == null)
                    break;
                pickedAt = Math.Max(0, OfferedChips.ToList().IndexOf(chosen));
                // The keys wait while the offer changes, and then go to what comes next (the ask, or the new offer).
                if (byKeys)
                    KeyboardFocus.Current.Hold(this);
                Log.Info("selectedKeyword:" + chosen.keyword);
                selectedKeywordList.Add(chosen.keyword);
                RefreshSelectedKeywordListView();
                ClearMiddle();
                keywordListView?.FadeTo(0f, 0.5f);
                yield return TimedWaits.WaitForSeconds(0.5f);

                var entry = Entries.FirstOrDefault(e => CheckCondition(e) && CheckKeywordMatch(e, out var full) && full);
                if (entry == null)
                {
                    askBtn?.SceneObject.SetActive(false);
                    continue;
                }
                if (askBtn != null)
                {
                    askBtn.SceneObject.SetActive(true);
                    if (byKeys)
                        HandKeysTo(askBtn);
                    yield return ClickWaits.WaitForBtnClick(askBtn, finished);
                    byKeys = keysInGame;
                    if (byKeys)
                        KeyboardFocus.Current.Hold(this);
                    askBtn.SceneObject.SetActive(false);
                }
                // Bound to their keys, so a change of language reaches what is on screen.
                Bind(askText, entry.question);
                yield return TimedWaits.WaitForSeconds(1f);
                Bind(answerText, entry.answer);
                answeredInMiddle = entry;
                AddAsked(entry);
                selectedKeywordList.Clear();
                RefreshSelectedKeywordListView();
            }
            Conclude();
        }
        finally
        {
            KeyboardFocus.Current.Release(this);
            IsOver = true;
        }
    }

    /// <summary>Puts an answered question into the asked list (once; asked again, it keeps its place).</summary>
    private void AddAsked(TurtleSoupKeywordData entry)
    {
        if (!askedEntries.Contains(entry))
            askedEntries.Add(entry);
        RefreshAskedListView();
    }

    /// <summary>The question and answer in the middle go; the answer, if one stood there, joins the asked list.</summary>
    private void ClearMiddle()
    {
        answerText?.ClearLocalize();
        askText?.ClearLocalize();
        if (answeredInMiddle == null)
            return;
        answeredInMiddle = null;
        RefreshAskedListView();
    }

    /// <summary>
    /// The newest asked questions that fit the list, save the one in the middle: each row as tall as its question and
    /// answer, stacked from the list's top, oldest first, none past its foot.
    /// </summary>
    public void RefreshAskedListView()
    {
        if (askedRowTemplate == null)
            return;
        var listed = askedEntries.Where(e => e != answeredInMiddle).ToList();
        var shown = listed.Skip(Math.Max(0, listed.Count - Math.Max(1, askedRowsShown))).ToList();
        RendererLists.RefreshRendererList(shown.Count, askedRowTemplate, ref askedRows);
        var heights = new float[askedRows!.Count];
        for (var i = 0; i < askedRows.Count; i++)
        {
            var row = askedRows[i];
            if (askedListRoot != null)
                row.SceneObject.Transform.SetParent(askedListRoot, false);
            row.SetData(shown[i]);
            heights[i] = row.FitToText();
            row.SceneObject.Name = "Asked_" + i.ToString(CultureInfo.InvariantCulture);
        }
        var first = FirstRowThatFits(heights);
        var top = (askedListRoot as RectTransform)?.Rect.YMax ?? 0f;
        for (var i = 0; i < askedRows.Count; i++)
        {
            var row = askedRows[i];
            row.SceneObject.SetActive(i >= first);
            if (i < first)
                continue;
            if (row.SceneObject.RectTransform is { } place)
                place.AnchoredPosition = place.AnchoredPosition with { Y = top - heights[i] / 2f };
            top -= heights[i] + askedRowGap;
        }
    }

    /// <summary>The oldest of the rows that, counted from the newest back, stand whole in the list's height; the newest always.</summary>
    private int FirstRowThatFits(float[] heights)
    {
        var room = (askedListRoot as RectTransform)?.Rect.Height ?? float.PositiveInfinity;
        var first = heights.Length;
        var used = 0f;
        while (first > 0)
        {
            var next = used + heights[first - 1] + (first < heights.Length ? askedRowGap : 0f);
            if (next > room && first < heights.Length)
                break;
            used = next;
            first--;
        }
        return first;
    }

    /// <summary>
    /// The end of the asking: the keywords and the buttons go, and in their place the verdict. Solved: the riddle says
    /// so, with the puzzles' sound, and what the answers add up to. Not solved: it says so and names the first thing
    /// still unknown, and the end stays untold. The asked list stays, whole.
    /// </summary>
    private void Conclude()
    {
        if (keywordListView != null)
            keywordListView.Alpha = 0f;
        foreach (var chip in OfferedChips)
            chip.SceneObject.SetActive(false);
        selectedKeywordList.Clear();
        RefreshSelectedKeywordListView();
        ClearMiddle();
        askBtn?.SceneObject.SetActive(false);
        finishAskBtn?.SceneObject.SetActive(false);
        foreach (var part in askingOnly)
            part.SetActive(false);
        var unknown = StillUnknown;
        if (unknown.Count == 0)
        {
            Bind(verdictText, SolvedKey);
            if (storyData != null)
                Bind(conclusionText, storyData.storyEnd);
            SoundPlayer.instance?.PlaySound(finishClip);
        }
        else
        {
            MGLogger.Log("TurtleSoupStoryTeller " + Name + ": 提问结束，谜题未解开，还缺 " + unknown.Count.ToString(CultureInfo.InvariantCulture) + " 个问题");
            Bind(verdictText, UnsolvedKey);
            Bind(conclusionText, unknown[0].stillUnknown);
        }
        solvedView?.SetActive(true);
        IsConcluded = true;
    }

    private static void AskPlayer(Button? button)
    {
        if (button != null)
            button.AsksPlayer = true;
    }

    /// <summary>The keys, held while the offer changed, go on at a control of what is shown now.</summary>
    private void HandKeysTo(Button? control)
    {
        KeyboardFocus.Current.Release(this);
        if (control != null && control.SceneObject.ActiveInHierarchy)
            KeyboardFocus.Current.SetFocus(control);
    }

    /// <summary>
    /// Shows a question's, an answer's or a keyword's text bound to its key, so it follows a change of language; a
    /// key no table holds shows as written.
    /// </summary>
    public static void Bind(Label? label, string key)
    {
        if (label == null)
            return;
        if (string.IsNullOrEmpty(LocalizationMgr.GetText(key)))
            label.LocalizeLiteral(key);
        else
            label.Localize(key);
    }

    /// <summary>A question's or an answer's text in the current language; the key itself when no table is loaded.</summary>
    public static string Shown(string key) =>
        LocalizationMgr.GetText(key) is { Length: > 0 } text ? TextUnescape.Apply(text) : key;

    /// <summary>The keywords that may follow the chosen ones: in entry order, once each, from entries that go on past them.</summary>
    public List<string> Offer()
    {
        var n = selectedKeywordList.Count;
        var offer = new List<string>();
        foreach (var entry in Entries)
        {
            if (!CheckCondition(entry) || !CheckKeywordMatch(entry, out _))
                continue;
            if (entry.keywordList.Count <= n)
            {
                if (n == 0)
                    MGLogger.LogError("TurtleSoupStoryTeller " + Name + ": 有一条关键词序列是空的，跳过（问题：" + entry.question + "）");
                continue;
            }
            var keyword = entry.keywordList[n];
            if (!offer.Contains(keyword, StringComparer.Ordinal))
                offer.Add(keyword);
        }
        return offer;
    }

    /// <summary>The chosen keywords in their row, each chip marked as chosen.</summary>
    public void RefreshSelectedKeywordListView()
    {
        ShowChips(selectedKeywordList, selectedKeywordListRoot, ref selectedKeywordItemList);
        foreach (var chip in selectedKeywordItemList ?? [])
            chip.ShowChosen();
    }

    /// <summary>The chips of the chosen row.</summary>
    public IReadOnlyList<TurtleSoupKeywordItem> ChosenChips => selectedKeywordItemList ?? [];

    /// <summary>Whether every keyword the entry waits for has been unlocked.</summary>
    public bool CheckCondition(TurtleSoupKeywordData keywordData) =>
        keywordData.unlockConditionList.All(k => unlockKeywordList.Contains(k, StringComparer.Ordinal));

    /// <summary>Whether the chosen keywords lead the entry's sequence; a full match when they are the whole of it.</summary>
    public bool CheckKeywordMatch(TurtleSoupKeywordData keywordData, out bool fullMatch)
    {
        fullMatch = false;
        var sequence = keywordData.keywordList;
        if (selectedKeywordList.Count > sequence.Count)
            return false;
        for (var i = 0; i < selectedKeywordList.Count; i++)
        {
            if (!string.Equals(selectedKeywordList[i], sequence[i], StringComparison.Ordinal))
                return false;
        }
        fullMatch = selectedKeywordList.Count == sequence.Count;
        return true;
    }

    private IEnumerable<TurtleSoupKeywordData> Entries =>
        storyData?.keywordDataList.Where(e => e != null) ?? Enumerable.Empty<TurtleSoupKeywordData>();

    private void ShowChips(List<string> keywords, Transform? root, ref List<TurtleSoupKeywordItem>? chips)
    {
        if (keywordItemTemplate == null)
        {
            MGLogger.LogError("TurtleSoupStoryTeller " + Name + ": 没有设置 keywordItemTemplate");
            return;
        }
        RendererLists.RefreshRendererList(keywords.Count, keywordItemTemplate, ref chips);
        for (var i = 0; i < chips!.Count; i++)
        {
            var chip = chips[i];
            if (root != null)
                chip.SceneObject.Transform.SetParent(root, false);
            chip.SceneObject.SetActive(true);
            chip.SetData(keywords[i]);
            chip.Button.Interactable = true;
            AskPlayer(chip.Button);
            chip.SceneObject.Name = "Chip_" + i.ToString(CultureInfo.InvariantCulture);
        }
    }
}
