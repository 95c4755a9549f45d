using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Bag;

/// <summary>A tab of the bag: its localised title on the selected or the normal background; selected when pressed.</summary>
public sealed class BagToggleItem : SelectableItemRenderer<BagToggleData>, IPointerDownHandler
{
    public Label? text;
    public Image? bg;
    public Sprite? selectedBg;
    public Sprite? unselectedBg;

    public override void SetData(BagToggleData data)
    {
        base.SetData(data);
        text?.Localize(data.name);
    }

    public override void RefreshSelectState()
    {
        if (bg != null)
            bg.Sprite = _data?.isSelected == true ? selectedBg : unselectedBg;
    }

    public void OnPointerDown(PointerEventData e) => NotifySelected();
}
