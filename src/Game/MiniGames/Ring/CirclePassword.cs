/*
 * Runs the ring puzzle as one coroutine that waits for a press, judges it and plays the lights'
 * answer before it listens again. RingStep turns each press into a signed step, while the
 * coroutine's locals hold the trace between presses. Starting the game stops the earlier coroutine
 * first, so that two loops do not drive the same lights. Buttons and lights are paired by list
 * index, so both lists must follow the order of the ring.
 */
using System.Collections;
using System.Globalization;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Ring;

/// <summary>
/// A ring of buttons with a light each, opened by pressing round the whole ring in one direction from any
/// start. A wrong press flashes, darkens the trace so far and starts a new trace from itself.
/// </summary>
public sealed class CirclePassword : GameContent
{
    private const float FlashGap = 0.25f;

    public List<Button> btnList = new();
    public List<Image> lightList = new();
    public Ease ease1 = Ease.OutQuad;
    public Ease ease2 = Ease.InQuad;

    /// <summary>Played as the ring's last light comes on, with <see cref="GameContent.solvedMark"/> shown.</summary>
    public AudioClip? finishClip;

    private Routine? play;
    private bool awaitingPress;

    public override string GameName => GameNames.CirclePassword;

    /// <summary>The ring waits for a press; presses while a light or a flash plays are lost.</summary>
    public bool IsAwaitingPress => awaitingPress;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        StopRoutine(play);
        play = StartRoutine(CorStartGame());
    }

    /// <summary>A development start with no flow and no host.</summary>
    public void TestStart() => StartGame(null, null);

    /// <summary>How far each light is lit, by button.</summary>
    public float[] LightAlphas() => lightList.Select(l => l.Color.A).ToArray();

    private IEnumerator CorStartGame()
    {
        foreach (var light in lightList)
        {
            // A fade left running from an earlier start could write over the cleared alpha.
            light.KillTweens();
            light.Color = new Color(1f, 1f, 1f, 0f);
        }
        // A start of -1 means no trace yet; a direction of 0 means that only its first button is
        // pressed, so end is not known.
        int count = btnList.Count, start = -1, last = -1, end = -1, direction = 0;
        while (true)
        {
            Button? pressed = null;
            awaitingPress = true;
            yield return ClickWaits.WaitForAnyBtnClick(btnList, b => pressed = b, false);
            awaitingPress = false;
            if (pressed == null)
                continue;
            var index = btnList.IndexOf(pressed);
            MGLogger.Log("ClickIndex=" + index.ToString(CultureInfo.InvariantCulture));
            if (start < 0)
            {
                yield return CorLight(index);
                start = last = index;
                direction = 0;
                continue;
            }
            MGLogger.Log("delta:" + RingStep.Forward(index, last, count).ToString(CultureInfo.InvariantCulture));
            var step = RingStep.Signed(index, last, count);
            // Pressing the last button again changes nothing and is not judged wrong.
            if (step == 0)
                continue;
            // The second press may go to either neighbour and fixes the direction. With six
            // buttons, going from 0 to 5 is step -1: right as a second press, wrong once the
            // direction is +1.
            var correct = direction == 0 ? step != RingStep.Jump : step == direction;
            if (correct)
            {
                if (direction == 0)
                {
                    direction = step;
                    // The trace ends one button behind its start: with six buttons and start 2,
                    // direction +1 ends at 1 and -1 ends at 3.
                    end = RingStep.End(start, direction, count);
                }
                MGLogger.Log("Correct");
                yield return CorLight(index);
                last = index;
                if (index != end)
                    continue;
                MGLogger.Log("Finish");
                ShowSolved(finishClip);
                yield return CorFlash(lightList, 5, true);
                _onFinish?.Invoke(null);
                yield break;
            }
            MGLogger.Log("Wrong");
            yield return CorFlash(Lights([index]), 3, true);
            // Needs the old start, last and direction, so it must run before they are reset below.
            yield return CorFlash(Lights(RingStep.Trace(start, last, direction, count)), 1, false);
            start = last = index;
            direction = 0;
            end = -1;
        }
    }

    private List<Image> Lights(IEnumerable<int> indexes) =>
        indexes.Where(i => i >= 0 && i < lightList.Count).Select(i => lightList[i]).ToList();

    private IEnumerator CorLight(int index)
    {
        // A button without a light still counts as a press and takes the same wait.
        if (index >= 0 && index < lightList.Count)
            lightList[index].FadeTo(1f, 0.2f).WithEase(ease1);
        yield return TimedWaits.WaitForSeconds(0.2f);
    }

    /// <summary>
    /// Each round takes two fades and endLit adds one, so five rounds ending lit last 5 × 0.5 +
    /// 0.25 = 2.75 seconds.
    /// </summary>
    private IEnumerator CorFlash(IReadOnlyList<Image> lights, int times, bool endLit)
    {
        for (var i = 0; i < times; i++)
        {
            yield return CorFade(lights, 1f, ease1);
            yield return CorFade(lights, 0f, ease2);
        }
        if (endLit)
            yield return CorFade(lights, 1f, ease1);
    }

    private static IEnumerator CorFade(IReadOnlyList<Image> lights, float alpha, Ease ease)
    {
        foreach (var light in lights)
            light.FadeTo(alpha, FlashGap).WithEase(ease);
        // The fades run side by side, so one wait covers them all, and an empty list still takes
        // the full gap.
        yield return TimedWaits.WaitForSeconds(FlashGap);
    }
}
