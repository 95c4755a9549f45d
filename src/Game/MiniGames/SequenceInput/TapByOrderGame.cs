using System.Collections;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.MiniGames.SequenceInput;

/// <summary>
/// A mechanism of buttons pressed in an authored order; each press plays the button's own show. The latest
/// presses are judged, so a slip is mended by entering the order again. The right order turns the gears and
/// opens the doors (the first two buttons).
/// </summary>
public sealed class TapByOrderGame : GameContent
{
    public List<Button> btnList = new();
    public List<Button> orderList = new();
    public AudioClip? clickSound;
    public AudioClip? gearSound;
    public AudioClip? openSound;

    private readonly List<Button> inputList = new();
    private Routine? play;

    public override string GameName => GameNames.TapByOrderGame;

    /// <summary>The presses of this play, oldest first.</summary>
    public IReadOnlyList<Button> Inputs => inputList;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        StopRoutine(play);
        play = StartRoutine(CorPlay());
    }

    /// <summary>A development start with no flow and no host.</summary>
    public void TestStart() => StartGame(null, null);

    private IEnumerator CorPlay()
    {
        inputList.Clear();
        while (true)
        {
            Button? pressed = null;
            yield return MiniGameUtil.WaitForAnyBtnClick(btnList, b => pressed = b, true);
            if (pressed == null)
                continue;
            SoundPlayer.instance?.PlaySound(clickSound);
            inputList.Add(pressed);
            if (pressed.SceneObject.GetComponent<DisplayItem>() is { } display)
            {
                display.Transform.LocalRotationZ = 0;
                if (display.SceneObject.RectTransform is { } rect)
                    rect.AnchoredPosition = Vector2.Zero;
                yield return display.CorPlay();
            }
            if (!TapOrder.IsEntered(inputList, orderList))
                continue;
            yield return CorOpen();
            yield break;
        }
    }

    private IEnumerator CorOpen()
    {
        MGLogger.Log("成功");
        if (parent != null)
            parent.IsPlayFinish = true;
        try
        {
            SoundPlayer.instance?.PlaySound(gearSound);
            yield return MiniGameUtil.WaitForSeconds(gearSound?.Length ?? 0f);
            SoundPlayer.instance?.PlaySound(openSound);
            foreach (var door in btnList.Take(2))
            {
                if (door.SceneObject.RectTransform is { } rect)
                    MiniGameUtil.MoveAside(rect, null, -1f, 0.5f, Ease.OutBounce);
            }
        }
        finally
        {
            if (parent != null)
                parent.IsPlayFinish = false;
        }
        _onFinish?.Invoke(null);
    }
}
