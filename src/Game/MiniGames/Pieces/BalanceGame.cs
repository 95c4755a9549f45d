using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.MiniGames.Pieces;

/// <summary>
/// A balance scale: weights dragged onto its pans tilt the beam, a damped spring settling where the tilt equals
/// the difference of the pans (within full tilt). It has no win; the player leaves it by closing the window. Each
/// weighing is answered in words: which pan is heavier, or that the two are level.
/// </summary>
public sealed class BalanceGame : GameContent
{
    public List<WeightItem> itemList = new();
    public RectTransform? rotator;
    public float maxDegree = 20f;

    /// <summary>The tilt from −1 to 1; positive when the left side is heavier.</summary>
    public float balanceDegree;
    public float resistanceForceRatio = 10f;
    public float scalefactor = 1f;
    public float leftWeight;
    public float rightWeight;
    public SceneObject? leftDropArea;
    public SceneObject? rightDropArea;
    public RectTransform? itemContainer;
    public RectTransform? leftContainer;
    public RectTransform? rightContainer;
    public float maxWeightItemPosX = 72f;

    /// <summary>The line that answers each weighing, and what it says with both pans empty, a heavier left or right pan, and level pans.</summary>
    public Label? verdictText;
    [TextKey]
    public string emptyPansText = "";
    [TextKey]
    public string leftHeavierText = "";
    [TextKey]
    public string rightHeavierText = "";
    [TextKey]
    public string levelText = "";

    /// <summary>Played as the pans come level, the scale's verdict saying so.</summary>
    public AudioClip? levelClip;

    /// <summary>Pans whose weights differ by less than this weigh the same.</summary>
    public const float LevelTolerance = 0.001f;

    private (float Left, float Right)? answered;

    private readonly List<WeightItem> leftItemList = new();
    private readonly List<WeightItem> rightItemList = new();
    private float speed;
    private bool isGameRunning;
    private bool isInited;

    public override string GameName => GameNames.BalanceGame;

    public IReadOnlyList<WeightItem> LeftItems => leftItemList;

    public IReadOnlyList<WeightItem> RightItems => rightItemList;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        if (!isInited)
        {
            isInited = true;
            foreach (var item in itemList)
            {
                if (item.touchItem == null)
                    continue;
                var weight = item;
                item.touchItem.onBeginDrag = (_, _) => OnBeginDrag(weight);
                item.touchItem.onDrag = (_, e) => OnDrag(weight, e);
                item.touchItem.onEndDrag = (_, e) => OnEndDrag(weight, e);
            }
            speed = 0f;
            leftItemList.Clear();
            rightItemList.Clear();
        }
        isGameRunning = true;
    }

    protected override void Update()
    {
        if (!isGameRunning)
            return;
        if (answered != (leftWeight, rightWeight))
            Answer();
        var acceleration = leftWeight - rightWeight - balanceDegree - speed * resistanceForceRatio;
        speed += acceleration * Time.DeltaTime * Time.TimeScale;
        balanceDegree = Math.Clamp(balanceDegree + speed, -1f, 1f);
        if (rotator != null)
            rotator.LocalRotationZ = balanceDegree * maxDegree;
    }

    private float Weight(WeightItem item) => item.weight * scalefactor;

    /// <summary>What the scale says of the pans as they are now: its verdict's text key.</summary>
    public string Verdict
    {
        get
        {
            if (leftItemList.Count == 0 && rightItemList.Count == 0)
                return emptyPansText;
            var difference = leftWeight - rightWeight;
            if (MathF.Abs(difference) < LevelTolerance)
                return levelText;
            return difference > 0f ? leftHeavierText : rightHeavierText;
        }
    }

    private void Answer()
    {
        answered = (leftWeight, rightWeight);
        var verdict = Verdict;
        if (verdictText != null && !string.IsNullOrWhiteSpace(verdict))
            verdictText.Localize(verdict);
        if (verdict == levelText && leftItemList.Count > 0)
            SoundPlayer.instance?.PlaySound(levelClip);
    }

    private void OnBeginDrag(WeightItem item)
    {
        // Only the pan that held the weight loses it; a weight picked up from the table takes nothing away.
        if (leftItemList.Remove(item))
            leftWeight -= Weight(item);
        else if (rightItemList.Remove(item))
            rightWeight -= Weight(item);
        if (itemContainer != null)
            item.rectTransform.SetParent(itemContainer, true);
        item.SceneObject.SetAsLastSibling();
    }

    private void OnDrag(WeightItem item, PointerEventData e)
    {
        if (itemContainer != null && itemContainer.ScreenPointToLocal(e.Position, out var local))
            item.rectTransform.AnchoredPosition = local;
    }

    private void OnEndDrag(WeightItem item, PointerEventData e)
    {
        foreach (var hit in EventSystem.RaycastAll(e.Position))
        {
            var target = hit.SceneObject;
            if (target == null)
                continue;
            var left = leftDropArea != null && target == leftDropArea;
            if (!left && !(rightDropArea != null && target == rightDropArea))
                continue;
            MGLogger.Log(string.Format(CultureInfo.InvariantCulture, left ? "put {0} to left" : "put {0} to right", item.weight));
            (left ? leftItemList : rightItemList).Add(item);
            if (left)
                leftWeight += Weight(item);
            else
                rightWeight += Weight(item);
            var pan = left ? leftContainer : rightContainer;
            if (pan != null)
            {
                item.rectTransform.SetParent(pan, true);
                item.rectTransform.AnchoredPosition = new Vector2(GetDropX(pan, e.Position), 0f);
            }
            return;
        }
        if (itemContainer != null)
            item.rectTransform.SetParent(itemContainer, true);
        item.rectTransform.AnchoredPosition = item.originPos;
    }

    private float GetDropX(RectTransform pan, Vector2 screenPoint) =>
        pan.ScreenPointToLocal(screenPoint, out var local) ? Math.Clamp(local.X, -maxWeightItemPosX, maxWeightItemPosX) : 0f;
}
