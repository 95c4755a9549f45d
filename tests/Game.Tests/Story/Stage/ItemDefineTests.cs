using Loom.Graphics;
using MistyHarbour.Services;
using MistyHarbour.Story.Stage;
using Xunit;

namespace MistyHarbour.Tests.Story.Stage;

[Collection(Game.Tests.WorldCollection.Name)]
public sealed class ItemDefineTests
{
    /// <summary>Keeps one address per owner and type, as the owned loader does, and counts loads.</summary>
    private sealed class SlotLoader : IOwnedAssetLoader
    {
        public Dictionary<(string Owner, string Type), string> Held { get; } = new();

        public int Loads { get; private set; }

        public T? Load<T>(string address, IAssetUser user) where T : class
        {
            Loads++;
            Held[(user.ToString()!, typeof(T).Name)] = address;
            return Sprite.FromTexture(new Texture2D(2, 2, address)) as T;
        }

        public void Unload(IAssetUser user)
        {
            foreach (var slot in Held.Keys.Where(k => k.Owner == user.ToString()).ToList())
                Held.Remove(slot);
        }
    }

    private static ItemDefine Item(string id) => new MemoryContent()
        .Add(id + ".asset", $"{{\"$type\":\"ItemDefine\",\"id\":\"{id}\",\"iconPath\":\"{id}.png\",\"detailImagePath\":\"{id}_big.png\"}}")
        .Get<ItemDefine>(id + ".asset");

    [Fact]
    public void EachItemHoldsItsPicturesUnderOwnersOfItsOwn()
    {
        using var host = new StoryHost();
        var loader = new SlotLoader();
        OwnedAssets.Loader = loader;
        var lamp = Item("lamp");
        var rope = Item("rope");

        var pictures = new[] { lamp.Icon, lamp.DetailImage, rope.Icon, rope.DetailImage };

        Assert.Equal(4, pictures.Distinct().Count());
        Assert.Equal(
            new Dictionary<(string, string), string>
            {
                [("Item_lamp_Icon", "Sprite")] = "UIRes/ItemIcon/lamp.png",
                [("Item_lamp_Detail", "Sprite")] = "UIRes/ItemIcon/lamp_big.png",
                [("Item_rope_Icon", "Sprite")] = "UIRes/ItemIcon/rope.png",
                [("Item_rope_Detail", "Sprite")] = "UIRes/ItemIcon/rope_big.png",
            },
            loader.Held);
    }

    [Fact]
    public void PicturesLoadOnceUntilReleased()
    {
        using var host = new StoryHost();
        var loader = new SlotLoader();
        OwnedAssets.Loader = loader;
        var lamp = Item("lamp");

        var icon = lamp.Icon;
        Assert.Same(icon, lamp.Icon);
        Assert.Equal(1, loader.Loads);

        lamp.ReleasePictures();
        Assert.Empty(loader.Held);
        Assert.NotSame(icon, lamp.Icon);
        Assert.Equal(2, loader.Loads);
    }
}
