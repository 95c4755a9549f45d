using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit.DragDrop;

namespace MistyHarbour.MiniGames.Tubes;

/// <summary>One test tube: each press raises its liquid a level, wrapping from the highest to the lowest.</summary>
public sealed class TubeItem : Component, ITargetPart
{
    public TouchItem? touchItem;
    public RectTransform? liquid;

    /// <summary>The liquid's height at each level, by level.</summary>
    public List<float> scaleList = new();

    /// <summary>The current level; authored as the start level and kept across plays.</summary>
    public int value;
    public int maxValue;
    public int correctValue;

    public bool IsCorrect => value == correctValue;

    public void Init()
    {
        if (touchItem != null)
            touchItem.onPointerDown = (_, _) => Tap();
        RefreshView(true);
    }

    /// <summary>One level up, the highest wrapping to the lowest.</summary>
    public void Tap()
    {
        value = (value + 1) % (Math.Max(maxValue, 0) + 1);
        RefreshView(false);
    }

    public void RefreshView(bool immediately)
    {
        if (liquid == null)
            return;
        if (value < 0 || value >= scaleList.Count)
        {
            Log.Error("TubeItem " + SceneObject.Name + ": no liquid height for level " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var size = new Vector2(liquid.SizeDelta.X, scaleList[value]);
        liquid.KillTweens();
        if (immediately)
            liquid.SizeDelta = size;
        else
            liquid.SizeDeltaTo(size, 0.5f).WithEase(Ease.InOutQuad);
    }
}
