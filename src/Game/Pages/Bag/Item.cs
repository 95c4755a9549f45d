using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Stage;

namespace MistyHarbour.Pages.Bag;

/// <summary>
/// A collectable item inside a game's content: it shows the item's icon and, when clicked while it can be
/// collected, hides and fires <see cref="EventDefine.ItemCollected"/>. What collecting means is the listening
/// content's to decide; the widget writes no player data. An id naming no item shows no icon. The keyboard
/// reaches it as a button: Enter or Space collect it as a click does.
/// </summary>
public sealed class Item : Component, IPointerClickHandler, IKeyboardFocusable
{
    public Image? icon;
    public string itemId = "";
    public int number = 1;
    public bool canCollect = true;
    public ItemDefine? itemData;

    protected override void Start()
    {
        if (!string.IsNullOrWhiteSpace(itemId))
            SetItemData(itemId, number);
    }

    public void SetItemData(string id, int count)
    {
        itemId = id;
        number = count;
        itemData = ItemCatalogue.Find(id);
        Refresh();
    }

    public void Refresh()
    {
        if (icon != null)
            icon.Sprite = itemData?.Icon;
    }

    public bool CanTakeKeyboardFocus => canCollect && IsActiveAndEnabled;

    protected override void OnEnable() => KeyboardFocus.Register(this);

    protected override void OnDisable() => KeyboardFocus.Unregister(this);

    protected override void OnDestroy() => KeyboardFocus.Unregister(this);

    public void OnKeyboardFocus(bool focused)
    {
    }

    public void OnKeyboardSubmit() => Collect();

    public bool OnKeyboardStep(FocusDirection direction) => false;

    public void OnPointerClick(PointerEventData e) => Collect();

    private void Collect()
    {
        if (!canCollect)
            return;
        SceneObject.SetActive(false);
        EventCenter.Fire(EventDefine.ItemCollected);
    }
}
