using System.Numerics;
using Loom;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// Blends each target between two recorded layouts by the screen's aspect ratio: layout A at ratio
/// <see cref="screenRatioA"/>, layout B at <see cref="screenRatioB"/>, in between linearly, outside clamped.
/// The ratio is read from <see cref="Application.ScreenSize"/>.
/// </summary>
public class LerpUILayout : Component
{
    /// <summary>One recorded layout of a rect.</summary>
    public sealed class RectTransformData
    {
        public Vector2 anchoredPosition;
        public Vector2 anchorMin;
        public Vector2 anchorMax;
        public Vector2 sizeDelta;
        public Vector2 pivot;
    }

    /// <summary>A target and its two recorded layouts.</summary>
    public sealed class LayoutData
    {
        public RectTransform? target;
        public RectTransformData dataA = new();
        public RectTransformData dataB = new();

        public void Refresh(float t)
        {
            if (target == null || target.IsDestroyed)
                return;
            t = Math.Clamp(float.IsNaN(t) ? 0 : t, 0, 1);
            target.AnchoredPosition = Vector2.Lerp(dataA.anchoredPosition, dataB.anchoredPosition, t);
            target.AnchorMin = Vector2.Lerp(dataA.anchorMin, dataB.anchorMin, t);
            target.AnchorMax = Vector2.Lerp(dataA.anchorMax, dataB.anchorMax, t);
            target.SizeDelta = Vector2.Lerp(dataA.sizeDelta, dataB.sizeDelta, t);
            target.Pivot = Vector2.Lerp(dataA.pivot, dataB.pivot, t);
        }

        public void Record(bool a)
        {
            if (target == null)
                return;
            var data = a ? dataA : dataB;
            data.anchoredPosition = target.AnchoredPosition;
            data.anchorMin = target.AnchorMin;
            data.anchorMax = target.AnchorMax;
            data.sizeDelta = target.SizeDelta;
            data.pivot = target.Pivot;
        }
    }

    public float screenRatioA;
    public float screenRatioB;
    public List<RectTransform?> targetList = new();
    public List<LayoutData>? layoutDataList;

    protected override void Start() => RefreshView();

    protected override void OnRectSizeChanged() => RefreshView();

    /// <summary>Width over height of the screen; 0 for a screen of no height.</summary>
    public static float ScreenRatio()
    {
        var (width, height) = Application.ScreenSize;
        return height > 0 ? width / (float)height : 0;
    }

    /// <summary>Where the ratio stands between the two recordings, 0 to 1; 0 when both were recorded at one ratio.</summary>
    public static float BlendFor(float ratio, float ratioA, float ratioB) =>
        ratioA == ratioB ? 0 : Math.Clamp((ratio - ratioA) / (ratioB - ratioA), 0, 1);

    public void RefreshView()
    {
        if (layoutDataList == null)
            return;
        var t = BlendFor(ScreenRatio(), screenRatioA, screenRatioB);
        foreach (var data in layoutDataList)
            data.Refresh(t);
    }

    public void RecordALayout() => Record(true);

    public void RecordBLayout() => Record(false);

    public void Record(bool a)
    {
        if (a)
            screenRatioA = ScreenRatio();
        else
            screenRatioB = ScreenRatio();
        layoutDataList ??= new List<LayoutData>();
        for (var i = 0; i < targetList.Count; i++)
        {
            if (i >= layoutDataList.Count)
                layoutDataList.Add(new LayoutData());
            layoutDataList[i].target = targetList[i];
            layoutDataList[i].Record(a);
        }
        if (layoutDataList.Count > targetList.Count)
            layoutDataList.RemoveRange(targetList.Count, layoutDataList.Count - targetList.Count);
    }
}
