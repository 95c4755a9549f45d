using System.Collections;
using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.Tubes;

/// <summary>A picture page: each press plays its flip frames and turns to the next picture, wrapping to the first.</summary>
public sealed class FlipBookPage : Component, ITargetPart
{
    public float flipGap = 0.15f;
    public List<Sprite> contentList = new();
    public Image? contentPage;
    public List<SceneObject> flipPageList = new();
    public Button? btn;

    /// <summary>The picture shown; authored as the start picture and kept across plays.</summary>
    public int curIndex;
    public int correctIndex;

    private Routine? flip;

    public bool IsCorrect => curIndex == correctIndex;

    /// <summary>A flip is playing its frames.</summary>
    public bool IsFlipping => flip is { IsDone: false };

    public void Init()
    {
        RefreshByIndex();
        if (btn != null)
        {
            btn.OnClick.RemoveListener(OnClick);
            btn.OnClick.AddListener(OnClick);
        }
        foreach (var frame in flipPageList)
            frame.SetActive(false);
    }

    /// <summary>Starts a flip; one still running is cut short without turning its picture.</summary>
    public void OnClick()
    {
        StopRoutine(flip);
        flip = StartRoutine(CorFlip());
    }

    public void RefreshByIndex()
    {
        if (contentPage != null && curIndex >= 0 && curIndex < contentList.Count)
            contentPage.Sprite = contentList[curIndex];
    }

    /// <summary>A random start picture, not shown until the next refresh.</summary>
    public void RandomIndex()
    {
        if (contentList.Count > 0)
            curIndex = RandomSource.Range(0, contentList.Count);
    }

    private IEnumerator CorFlip()
    {
        foreach (var frame in flipPageList)
        {
            frame.SetActive(true);
            yield return CorUtil.WaitTime(flipGap);
            frame.SetActive(false);
        }
        if (contentList.Count > 0)
            curIndex = (curIndex + 1) % contentList.Count;
        RefreshByIndex();
    }
}
