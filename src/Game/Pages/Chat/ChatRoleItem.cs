using Loom;
using Loom.UI;
using MV.Avg;

namespace MistyHarbour.Pages.Chat;

/// <summary>One row of the contact list: the contact's icon and name, marked while it is the selected one.</summary>
public sealed class ChatRoleItem : Component
{
    public const string TemplateName = "ChatRoleItem";

    public Image? roleIcon;
    public Label? roleName;
    public Image? selectFlag;
    public Button? btn;

    private ChatRoleRenderData? data;
    private Action<ChatRoleItem>? onClick;
    private int mItemIndex = -1;

    public int ItemIndex => mItemIndex;

    public ChatRoleRenderData? Data => data;

    /// <summary>Takes the click callback once, when the row is first made.</summary>
    public void Init(Action<ChatRoleItem> onClickRow)
    {
        onClick = onClickRow;
        btn?.OnClick.AddListener(() => onClick?.Invoke(this));
    }

    public void SetItemData(ChatRoleRenderData rowData, int index)
    {
        data = rowData;
        mItemIndex = index;
        Fresh();
    }

    public void Fresh()
    {
        if (data == null)
            return;
        if (roleIcon != null)
            roleIcon.Sprite = data.roleSprite;
        if (roleName != null)
            Localizer_Lum_Text_Extension.Localize(roleName, data.group);
        selectFlag?.SceneObject.SetActive(data.isSelect);
    }

    protected override void OnDestroy() => btn?.OnClick.RemoveAllListeners();
}
