using System.Collections;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Scenes;

/// <summary>
/// An altar of three candle places: with the two candles and the lighter all held exactly once, the candles light
/// one after another and each reveals a digit of the code; then the altar stays solved. With anything missing it
/// speaks the missing line. Its button sets the candles again (a try after fetching what was missing; once solved
/// it reads out the code again). It never finishes by itself: the player closes its window.
/// </summary>
public sealed class GongTaiGame : GameContent
{
    public Image?[] imgLazhu_off = [];
    public Image?[] imgLazhu_on = [];
    public Image?[] imgPwd = [];
    public AudioClip? noiseClip;

    /// <summary>Played as the lit candles show the code.</summary>
    public AudioClip? finishClip;
    public SceneObject? mask;

    /// <summary>Sets the candles on the altar again.</summary>
    public Button? placeBtn;

    private Routine? playing;

    /// <summary>[0] the line when something is missing, [1] the line after the reveal.</summary>
    [TextKey]
    public string[] languageKeys = [];

    public SoundData? noiseSoundData;

    /// <summary>Set once the altar has been solved.</summary>
    public string stateKey = "WMC4S2GongTaiState";

    /// <summary>The three items the altar needs, each held exactly once.</summary>
    public string[] itemKeys = ["WMC4S2LaZhu1", "WMC4S2LaZhu2", "WMC4S2DaHuoJi"];

    /// <summary>Set with the state: the code the digits show may be used.</summary>
    public string unlockKey = "WMC4S2Year95Unlock";

    public override string GameName => GameNames.GongTaiGame;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        if (placeBtn != null)
        {
            placeBtn.OnClick.RemoveListener(OnPlace);
            placeBtn.OnClick.AddListener(OnPlace);
        }
        playing = StartRoutine(CorPlay());
    }

    /// <summary>A press while the altar plays waits for it; after, the altar is tried again.</summary>
    private void OnPlace()
    {
        if (playing is { IsDone: false })
            return;
        playing = StartRoutine(CorPlay(again: true));
    }

    /// <summary>Whether every item is held exactly once; any other count is missing.</summary>
    public bool IsReady => _playerData != null && itemKeys.All(key => _playerData.GetFloat(key) == 1f);

    public IEnumerator CorPlay(bool again = false)
    {
        mask?.SetActive(false);
        if (_playerData != null && _playerData.GetFloat(stateKey) != 0f)
        {
            ShowAll(imgLazhu_off, false);
            ShowAll(imgPwd, true);
            ShowAll(imgLazhu_on, true);
            if (again)
                yield return GameStory.CorPlayLine(Line(1));
            yield return null;
            yield break;
        }
        if (!IsReady)
        {
            ShowOnly(imgLazhu_off, 1);
            ShowAll(imgPwd, false);
            ShowAll(imgLazhu_on, false);
            yield return GameStory.CorPlayLine(Line(0));
            yield return null;
            yield break;
        }

        mask?.SetActive(true);
        ShowAll(imgLazhu_on, false);
        ShowAll(imgPwd, false);
        SetAlpha(At(imgLazhu_off, 0), 0f);
        SetAlpha(At(imgLazhu_off, 2), 0f);
        At(imgLazhu_off, 1)?.SceneObject.SetActive(true);
        yield return TimedWaits.WaitForSeconds(1f);

        At(imgLazhu_off, 0)?.SceneObject.SetActive(true);
        At(imgLazhu_off, 2)?.SceneObject.SetActive(true);
        At(imgLazhu_off, 0)?.FadeTo(1f, 1f);
        yield return TimedWaits.WaitForSeconds(0.3f);
        At(imgLazhu_off, 2)?.FadeTo(1f, 1f);
        yield return TimedWaits.WaitForSeconds(1.1f);

        for (var i = 0; i < imgLazhu_on.Length; i++)
        {
            At(imgLazhu_off, i)?.SceneObject.SetActive(false);
            imgLazhu_on[i]?.SceneObject.SetActive(true);
            yield return TimedWaits.WaitForSeconds(0.1f);
            if (At(imgPwd, i) is { } digit)
            {
                SetAlpha(digit, 0f);
                digit.SceneObject.SetActive(true);
                digit.FadeTo(1f, 0.3f);
            }
            yield return TimedWaits.WaitForSeconds(0.2f);
        }

        ShowSolved(finishClip);
        yield return GameStory.CorPlayLine(Line(1));
        mask?.SetActive(false);
        _playerData?.SetFloat(stateKey, 1f);
        _playerData?.SetFloat(unlockKey, 1f);
        yield return null;
    }

    private string? Line(int index) => index < languageKeys.Length ? languageKeys[index] : null;

    private static Image? At(Image?[] images, int index) => index < images.Length ? images[index] : null;

    private static void ShowAll(Image?[] images, bool shown)
    {
        foreach (var image in images)
            image?.SceneObject.SetActive(shown);
    }

    private static void ShowOnly(Image?[] images, int index)
    {
        for (var i = 0; i < images.Length; i++)
            images[i]?.SceneObject.SetActive(i == index);
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image != null)
            image.Color = image.Color with { A = alpha };
    }
}
