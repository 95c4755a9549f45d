using Loom;
using Loom.UI;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Bag;

/// <summary>A cell of the bag's grid: the item's icon and count; it is selected when pressed, not on release.</summary>
public sealed class BagItemRender : SelectableItemRenderer<BagItemData>, IPointerDownHandler
{
    public Image? icon;
    public Label? numberText;
    public SceneObject? selectedMask;
    public SceneObject? unselectedMask;

    public override void SetData(BagItemData data)
    {
        base.SetData(data);
        if (icon != null)
            icon.Sprite = data.icon;
        if (numberText != null)
            numberText.Text = InvariantNumber.FormatGeneral(data.number);
    }

    public override void RefreshSelectState()
    {
        base.RefreshSelectState();
        var selected = _data?.isSelected == true;
        selectedMask?.SetActive(selected);
        unselectedMask?.SetActive(!selected);
    }

    public void OnPointerDown(PointerEventData e) => NotifySelected();
}
