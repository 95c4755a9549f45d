using System.Collections;
using System.Globalization;
using Loom;
using Loom.Audio;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.MiniGames.Locks;

/// <summary>
/// A row of sliders whose whole-number values form a code; every change that leaves the code right queues the
/// game's map events. The second slider is there only once "WMC4S2YuanNiu" is set; without it the first line is
/// said. Each slider's whole value shows beside it, and the panel's clue says a slider is missing until the second
/// is found. It never finishes by itself: the player closes its window.
/// </summary>
public sealed class SlideBlockGame : GameContent
{
    /// <summary>Set once the second slider has been found.</summary>
    public const string SecondSliderKey = "WMC4S2YuanNiu";

    public IGameRoom? walkMap;
    public Slider?[] items = [];

    /// <summary>The label beside each slider that shows its whole value; optional, by slider index.</summary>
    public Label?[] valueTexts = [];
    public SceneObject? mask;

    /// <summary>Played as the panel's code comes right, while the mask says it opens.</summary>
    public AudioClip? finishClip;
    public int[] correctPwd = [];
    public int[] playerInputs = [];
    [TextKey]
    public string[] languageKeys = [];
    public string content = "";

    /// <summary>The panel's clue; optional.</summary>
    public Label? clueText;

    /// <summary>The clue's texts: while the second slider is missing, then with both sliders there.</summary>
    [TextKey]
    public string[] clueKeys = [];

    /// <summary>Said on the clue once every slider has been moved and the code they make is wrong; blank: nothing.</summary>
    [TextKey]
    public string wrongKey = "";

    /// <summary>The sliders moved since the panel opened: a code is an answer only once each has been set.</summary>
    private readonly HashSet<int> moved = new();
    public bool isInited;
    public int result = -1;

    /// <summary>The listener bound to each slider, so a new start replaces it instead of adding another.</summary>
    private Action<float>?[] bound = [];

    public override string GameName => GameNames.SlideBlockGame;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        if (SceneObject.ActiveInHierarchy)
            StartRoutine(CorPlay());
    }

    private IEnumerator CorPlay()
    {
        mask?.SetActive(false);
        moved.Clear();
        var secondFound = _playerData?.GetFloat(SecondSliderKey) ?? 0f;
        Check();
        Bind();
        var second = items.Length > 1 ? items[1] : null;
        ShowClue(clueText, clueKeys, found: secondFound != 0f);
        if (secondFound != 0f)
        {
            second?.SceneObject.SetActive(true);
            yield break;
        }
        second?.SceneObject.SetActive(false);
        if (languageKeys.Length > 0)
            yield return GameStory.CorPlayLine(languageKeys[0]);
    }

    private void Bind()
    {
        if (bound.Length != items.Length)
            Array.Resize(ref bound, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i] is not { } slider)
                continue;
            if (bound[i] is { } earlier)
                slider.OnValueChanged.RemoveListener(earlier);
            var index = i;
            if (index < playerInputs.Length)
                playerInputs[index] = (int)slider.Value;
            ShowValue(index, (int)slider.Value);
            bound[i] = value => OnValueChanged(index, (int)value);
            slider.OnValueChanged.AddListener(bound[i]!);
            // The sliders are the board's pieces: the first is focused as the panel opens, so the first arrow pushes it.
            slider.KeyboardFocusable = false;
            KeyCursor.Add(slider.SceneObject, () => PushOnByKey(slider), slider.OnKeyboardStep);
        }
    }

    /// <summary>Enter or Space: the slider goes one up, and from its top back to its foot.</summary>
    private static void PushOnByKey(Slider slider) =>
        slider.Value = slider.Value + 1f > slider.MaxValue ? slider.MinValue : slider.Value + 1f;

    /// <summary>A slider's whole-number value: only a change of it counts; a right code queues the content.</summary>
    private void OnValueChanged(int index, int value)
    {
        ShowValue(index, value);
        if (index >= playerInputs.Length || playerInputs[index] == value)
            return;
        playerInputs[index] = value;
        result = IsCodeRight() ? 0 : -1;
        if (result == 0)
            StartRoutine(CorSuccess());
        else
            SayIfWrong(index);
    }

    private void SayIfWrong(int index)
    {
        moved.Add(index);
        var active = items.Count(s => s != null && s.SceneObject.ActiveSelf);
        if (wrongKey.Length > 0 && clueText != null && moved.Count >= active && active >= correctPwd.Length)
            clueText.Localize(wrongKey);
    }

    private void ShowValue(int index, int value)
    {
        if (index < valueTexts.Length && valueTexts[index] is { } text)
            text.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private bool IsCodeRight() =>
        correctPwd.Length <= playerInputs.Length && correctPwd.Select((v, i) => v == playerInputs[i]).All(x => x);

    private IEnumerator CorSuccess()
    {
        mask?.SetActive(true);
        // A wrong pair's words go as the right one opens it, so the panel never says both.
        ShowClue(clueText, clueKeys, found: true);
        ShowSolved(finishClip);
        yield return CorHoldClose(1f);
        walkMap?.AddMapEvent(content);
        mask?.SetActive(false);
    }

    private void Check()
    {
        if (items.Length < 2)
            MGLogger.LogError(string.Format(CultureInfo.InvariantCulture, "SlideBlockGame {0}: 只有{1}个滑块，至少要两个", Name, items.Length));
        if (correctPwd.Length > playerInputs.Length)
            MGLogger.LogError(string.Format(CultureInfo.InvariantCulture, "SlideBlockGame {0}: 答案有{1}位，滑块数值只有{2}位，永远解不开", Name, correctPwd.Length, playerInputs.Length));
        if (languageKeys.Length == 0 && (_playerData?.GetFloat(SecondSliderKey) ?? 0f) == 0f)
            MGLogger.LogError("SlideBlockGame " + Name + ": 缺少第二个滑块时要说的台词，跳过");
    }
}
