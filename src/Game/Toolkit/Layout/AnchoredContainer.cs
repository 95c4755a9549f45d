using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Layout;

/// <summary>Keeps a layout snapshot whose size can follow the container's own rect.</summary>
public sealed class AnchoredContainer : Component
{
    public AnchoredPos anchoredPos = new();
    public bool useContainerSize;

    private RectTransform? cachedRect;

    public RectTransform rectTransform => cachedRect ??= RectTransform;

    protected override void Start() => FollowSize();

    protected override void OnRectSizeChanged() => FollowSize();

    private void FollowSize()
    {
        if (useContainerSize)
            anchoredPos.sizeDelta = rectTransform.Rect.Size;
    }

    /// <summary>Snapshots the first child; with <see cref="useContainerSize"/> the child takes the container's size.</summary>
    public void RecordTestChild()
    {
        if (SceneObject.ChildCount == 0 || SceneObject.GetChild(0).RectTransform is not { } child)
        {
            Log.Error("AnchoredContainer " + SceneObject.Path + ": no rect child to record");
            return;
        }
        anchoredPos = AnchoredPosUtil.GetAnchoredPos(child);
        if (useContainerSize)
        {
            anchoredPos.sizeDelta = rectTransform.Rect.Size;
            child.SizeDelta = rectTransform.Rect.Size;
        }
    }
}
