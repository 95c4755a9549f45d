using System.Collections;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.SequenceInput;

/// <summary>
/// A mechanism of buttons pressed in an authored order; each press plays the button's own show. A button of the
/// order lights up when pressed; a press off the order is a wrong attempt: the fail line says so and every light
/// goes out, so the order can be entered again from its start. The right order turns the gears, opens the doors
/// (the first two buttons), shows <see cref="GameContent.solvedMark"/> and plays the success line. Buttons outside the order only play their show.
/// </summary>
public sealed class TapByOrderGame : GameContent
{
    /// <summary>Seconds the lights take to go out after a wrong attempt.</summary>
    public const float ResetFadeTime = 0.3f;

    public List<Button> btnList = new();
    public List<Button> orderList = new();
    public AudioClip? clickSound;
    public AudioClip? gearSound;
    public AudioClip? openSound;

    /// <summary>The tint of an entered button of the order.</summary>
    public Color enteredColor = new(1f, 0.78f, 0.3f, 1f);

    /// <summary>Line after a wrong press (a language key); empty for none.</summary>
    public string failContent = "";

    /// <summary>Line once the mechanism is open (a language key); empty for none.</summary>
    public string successContent = "";

    private readonly List<Button> inputList = new();
    private Routine? play;

    public override string GameName => GameNames.TapByOrderGame;

    /// <summary>The presses of this play, oldest first.</summary>
    public IReadOnlyList<Button> Inputs => inputList;

    /// <summary>Wrong attempts in this play.</summary>
    public int FailCount { get; private set; }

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
        FailCount = 0;
        ShowEntered();
        while (true)
        {
            Button? pressed = null;
            yield return ClickWaits.WaitForAnyBtnClick(btnList, b => pressed = b, true);
            if (pressed == null)
                continue;
            SoundPlayer.instance?.PlaySound(clickSound);
            var judged = orderList.Contains(pressed);
            if (judged)
            {
                inputList.Add(pressed);
                ShowEntered();
            }
            if (pressed.SceneObject.GetComponent<DisplayItem>() is { } display)
            {
                display.Transform.LocalRotationZ = 0;
                if (display.SceneObject.RectTransform is { } rect)
                    rect.AnchoredPosition = Vector2.Zero;
                yield return display.CorPlay();
            }
            if (!judged)
            {
                // A button outside the order without a show of its own still answers its press.
                if (pressed.SceneObject.GetComponent<DisplayItem>() == null)
                    Refuse(pressed);
                continue;
            }
            if (!TapOrder.IsOnTrack(inputList, orderList))
            {
                yield return CorFail();
                continue;
            }
            if (!TapOrder.IsEntered(inputList, orderList))
                continue;
            yield return CorOpen();
            yield break;
        }
    }

    /// <summary>A wrong attempt: the line says so, then the lights of the entered buttons fade out and the order starts again.</summary>
    private IEnumerator CorFail()
    {
        FailCount++;
        MGLogger.Log("顺序不对");
        yield return GameStory.CorPlayLine(failContent);
        inputList.Clear();
        foreach (var button in orderList)
        {
            if (button.TargetGraphic is { } face)
            {
                Tweens.Kill(face);
                face.ColorTo(Color.White, ResetFadeTime);
            }
        }
        yield return TimedWaits.WaitForSeconds(ResetFadeTime);
        ShowEntered();
    }

    /// <summary>The entered buttons of the order lit, the others plain.</summary>
    private void ShowEntered()
    {
        foreach (var button in orderList)
        {
            if (button.TargetGraphic is not { } face)
                continue;
            Tweens.Kill(face);
            face.Color = inputList.Contains(button) ? enteredColor : Color.White;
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
            yield return TimedWaits.WaitForSeconds(gearSound?.Length ?? 0f);
            ShowSolved(openSound);
            foreach (var door in btnList.Take(2))
            {
                if (door.SceneObject.RectTransform is { } rect)
                    ElementPlacement.MoveAside(rect, null, -1f, 0.5f, Ease.OutBounce);
            }
        }
        finally
        {
            if (parent != null)
                parent.IsPlayFinish = false;
        }
        yield return GameStory.CorPlayLine(successContent);
        _onFinish?.Invoke(null);
    }
}
