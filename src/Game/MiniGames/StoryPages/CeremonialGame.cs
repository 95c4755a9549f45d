using System.Collections;
using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Motion;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// The ritual: a staged picture that reacts while its story plays. The story's results set numbered step bools;
/// each step shows its change once, in step order, however many steps one write sets. A result bool left by the
/// story holds the picture a little longer at the end.
/// </summary>
public sealed class CeremonialGame : PageContent
{
    public const string StepKey = "C3L6_CeremonialStep";
    public const int StepNum = 10;

    public AudioClip? bgmFailed;
    public Image? shadow;
    public Image? mo;
    public Image? flame;
    public Image? mark;
    public Image? photo;
    public Image? brokenMirror;
    public SceneObject? scene1;
    public SceneObject? scene2;
    public RenderTextureProvider? sakuraTextureProvider;
    public GlideHelper? darkMask;
    public AudioClip? glassBreakSound;

    /// <summary>Prefix of the step bools; step k reads the bool prefix + k.</summary>
    public string stepKey = StepKey;

    /// <summary>The story's result: true holds the picture 3 s after the story.</summary>
    public string resultKey = "C3L6_招魂仪式_Result";

    /// <summary>The story node the ritual plays.</summary>
    public string storyNode = "Chapter2scene32";

    private readonly List<bool> stateList = new();
    private PlayerData? watchedStore;

    /// <summary>Which steps have been shown.</summary>
    public IReadOnlyList<bool> ShownSteps => stateList;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        stateList.Clear();
        stateList.AddRange(Enumerable.Repeat(false, StepNum));
        foreach (var picture in new Graphic?[] { shadow, mo, flame, mark, photo, brokenMirror })
            SetColour(picture, FadeColors.AlphaWhite);
        foreach (var raw in SakuraImages)
            SetColour(raw, FadeColors.AlphaWhite);
        scene1?.SetActive(true);
        scene2?.SetActive(false);
        darkMask?.Rewind();
        Watch(flow.playerData);
    }

    public override IEnumerator CorShow()
    {
        yield return GameStory.CorPlaySegment(flowCtrl, storyNode);
        if (flowCtrl?.playerData?.GetBool(resultKey) == true)
            yield return TimedWaits.WaitForSeconds(3f);
        Unwatch();
    }

    /// <summary>Shows every step whose bool has become true and that has not been shown yet, in step order.</summary>
    public void OnPlayerDataChange()
    {
        Log.Info("OnPlayerDataChange");
        var store = watchedStore;
        if (store == null)
            return;
        for (var i = 0; i < stateList.Count; i++)
        {
            if (stateList[i] || !store.GetBool(stepKey + (i + 1).ToString(CultureInfo.InvariantCulture)))
                continue;
            stateList[i] = true;
            Log.Info("Show " + i.ToString(CultureInfo.InvariantCulture));
            ShowStep(i);
        }
    }

    private void ShowStep(int step)
    {
        switch (step)
        {
            case 0:
                shadow?.FadeTo(1f, 0.5f);
                mo?.FadeTo(1f, 0.5f);
                break;
            case 2:
            case 5:
            case 7:
                mark?.FadeTo(1f, 0.5f);
                break;
            case 3:
                flame?.FadeTo(1f, 0.5f);
                break;
            case 4:
                if (photo != null)
                {
                    var rect = photo.RectTransform;
                    var place = rect.AnchoredPosition;
                    rect.AnchoredPosition = place - new Vector2(0f, rect.Rect.Height);
                    rect.MoveAnchored(place, 0.5f).WithEase(Ease.OutQuad);
                    photo.FadeTo(1f, 0.5f);
                }
                break;
            case 6:
                SetColour(brokenMirror, Color.White);
                SetColour(shadow, FadeColors.AlphaWhite);
                if (glassBreakSound != null)
                    SoundPlayer.instance?.PlaySound(glassBreakSound);
                break;
            case 9:
                ShowSakura();
                break;
        }
    }

    private void ShowSakura()
    {
        foreach (var raw in SakuraImages)
            SetColour(raw, FadeColors.AlphaWhite);
        sakuraTextureProvider?.Show(false);
        foreach (var raw in SakuraImages)
            raw.FadeTo(0.65f, 4f);
        darkMask?.RewindAndPlay();
        StartRoutine(CorSwitchMusic());
    }

    private IEnumerator CorSwitchMusic()
    {
        var sound = SoundPlayer.instance;
        if (sound == null)
            yield break;
        sound.FadeOutBgm(1f, 0f);
        yield return TimedWaits.WaitForSeconds(1f);
        sound.PlayBgm(bgmFailed);
        sound.FadeInBgm(1f, 0f);
    }

    private IEnumerable<RawImage> SakuraImages =>
        sakuraTextureProvider?.targetImageList.Where(r => r != null) ?? Enumerable.Empty<RawImage>();

    private void Watch(PlayerData? store)
    {
        Unwatch();
        watchedStore = store;
        if (store != null)
            store.OnDataChange += OnPlayerDataChange;
    }

    // A ritual cut short (the run left mid-story) must not hear the run's later writes.
    private void Unwatch()
    {
        if (watchedStore != null)
            watchedStore.OnDataChange -= OnPlayerDataChange;
        watchedStore = null;
    }

    protected override void OnDisable() => Unwatch();

    protected override void OnDestroy() => Unwatch();

    private static void SetColour(Graphic? graphic, Color colour)
    {
        if (graphic != null)
            graphic.Color = colour;
    }
}
