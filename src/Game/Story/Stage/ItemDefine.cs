using Loom.Content;
using Loom.Graphics;
using MV.Avg;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// One bag item. Its pictures load on first use, each under an owner of the item's own, so every item's icon and
/// detail picture keep their bundle referenced for as long as the item caches them.
/// </summary>
public sealed class ItemDefine : DataAsset
{
    public const string PictureFolder = "UIRes/ItemIcon/";

    /// <summary>Also the name of the item's count key in the store.</summary>
    public string id = "";
    public string tag = "";
    [TextKey]
    public string itemName = "";
    public bool cleanAfterOneTimeMap = true;
    [TextKey]
    public string description = "";

    /// <summary>The words written on the item, as a text key, laid over its detail picture; none for a picture without words.</summary>
    public string detailText = "";

    [Serialized]
    private string iconPath = "";

    [Serialized]
    private string detailImagePath = "";

    private Sprite? icon;
    private Sprite? detailImage;
    private AssetUser? iconUser;
    private AssetUser? detailUser;

    public string IconPath => iconPath;

    public string DetailImagePath => detailImagePath;

    public Sprite? Icon => icon ??= LoadManager.Load<Sprite>(PictureFolder + iconPath, IconUser);

    public Sprite? DetailImage => detailImage ??= LoadManager.Load<Sprite>(PictureFolder + detailImagePath, DetailUser);

    /// <summary>The owner of the icon: "Item_" + id + "_Icon".</summary>
    public IAssetUser IconUser => iconUser ??= new AssetUser("Item_" + id + "_Icon");

    /// <summary>The owner of the detail picture: "Item_" + id + "_Detail".</summary>
    public IAssetUser DetailUser => detailUser ??= new AssetUser("Item_" + id + "_Detail");

    /// <summary>Gives back both pictures' references; the next read loads them again.</summary>
    public void ReleasePictures()
    {
        if (iconUser != null)
            LoadManager.Unload(iconUser);
        if (detailUser != null)
            LoadManager.Unload(detailUser);
        icon = null;
        detailImage = null;
    }
}
