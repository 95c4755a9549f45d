using System.Collections;
using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Timing;

/// <summary>
/// Chopping the stump: the drum test over several levels, one per pulse range. A hit chops the stump down a
/// picture and moves to the next level, a miss repeats the level; after the last level the room's stump state is
/// set and the window closes. The count line says how many levels are chopped of those there are. The level and a pending result live as long as the component, so a window closed
/// during a result picks it up again when it reopens.
/// </summary>
public sealed class DrumGame2 : DrumGameBase
{
    public const string StumpDoneEvent = "SetFloat_WMC5S1R1Stump_1";
    public const string WindowName = "Window_Drum";

    public const int NoResult = 0;
    public const int Hit = 1;
    public const int Miss = 2;

    public IGameRoom? walkMap;

    /// <summary>The map events queued when the stump is chopped through; authored, the forest stump's state by default.</summary>
    public string stumpDoneContent = StumpDoneEvent;

    /// <summary>The window the game closes after its last level.</summary>
    public string windowName = WindowName;

    /// <summary>View 0 the waiting stump, view 1 the chop.</summary>
    public SceneObject?[] views = [];

    public Image? imgStump;

    /// <summary>The stump after level 1, 2, ...</summary>
    public Sprite?[] sprites = [];

    /// <summary>0 before the first start, then the level being played, from 1.</summary>
    public int curLevel;

    public int gameResult = NoResult;

    private Routine? corResult;

    public override string GameName => GameNames.DrumGame2;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        if (curLevel == 0)
        {
            curLevel = 1;
            LoadLevel();
            if (btn != null)
            {
                btn.OnClick.SetOnlyListener(OnClickKey);
            }
        }
        if (gameResult > NoResult)
            StartResult();
    }

    public override void OnClickKey()
    {
        if (curLevel > randomBreathSpeed.Length || Press() is not { } hit)
            return;
        gameResult = hit ? Hit : Miss;
        StartResult();
    }

    private void LoadLevel()
    {
        BeginAttempt(curLevel - 1);
        ShowCount(curLevel - 1, randomBreathSpeed.Length);
        ShowView(0, true);
        ShowView(1, false);
    }

    private void StartResult()
    {
        StopRoutine(corResult);
        corResult = StartRoutine(OnDrumResult());
    }

    private IEnumerator OnDrumResult()
    {
        var hit = gameResult == Hit;
        effect?.SetActive(hit);
        if (hit)
            ShowCount(curLevel, randomBreathSpeed.Length);
        yield return TimedWaits.WaitForSeconds(1f);
        if (!hit)
        {
            LoadLevel();
            gameResult = NoResult;
            yield break;
        }
        ShowView(0, false);
        ShowView(1, true);
        yield return TimedWaits.WaitForSeconds(0.2f);
        if (imgStump != null && curLevel - 1 < sprites.Length)
            imgStump.Sprite = sprites[curLevel - 1];
        yield return TimedWaits.WaitForSeconds(1f);
        ShowView(0, true);
        ShowView(1, false);
        var played = curLevel;
        curLevel += 1;
        gameResult = NoResult;
        if (played >= randomBreathSpeed.Length)
        {
            walkMap?.AddMapEvent(stumpDoneContent);
            _onFinish?.Invoke(null);
            walkMap?.HideWindow(windowName);
        }
        else
        {
            LoadLevel();
        }
    }

    private void ShowView(int index, bool shown)
    {
        if (index < views.Length)
            views[index]?.SetActive(shown);
    }
}
