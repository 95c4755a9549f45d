/*
 * Checks how ItemDefine takes and gives back its pictures by comparing the reference count of the
 * "items" bundle with the number of pictures read. The constructor fills that bundle and starts
 * the world, Item makes items from JSON, and reading a picture property loads the picture. xUnit
 * makes a new instance for each test, so each one has its own world, disposed afterwards.
 */
using Loom.Graphics;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Services;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Stage;

/// <summary>
/// LoadManager is reached through static members, so these tests must not run beside others that
/// use it; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ItemDefineTests : IDisposable
{
    private readonly ServiceWorld world = new();

    public ItemDefineTests()
    {
        // The items name bare files such as "lamp.png"; the pictures have to lie under
        // UIRes/ItemIcon/ to be found.
        foreach (var name in new[] { "lamp", "lamp_big", "rope", "rope_big" })
            world.Put("items", "UIRes/ItemIcon/" + name + ".png", Sprite.FromTexture(new Texture2D(2, 2, name)));
        world.Start();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Uses new content on each call, so two calls with the same id give two separate items.
    /// </summary>
    private static ItemDefine Item(string id) => new MemoryContent()
        .Add(id + ".asset", $$"""{"$type":"ItemDefine","id":"{{id}}","iconPath":"{{id}}.png","detailImagePath":"{{id}}_big.png"}""")
        .Get<ItemDefine>(id + ".asset");

    [Fact]
    public void Every_picture_keeps_its_bundle_reference_under_an_owner_of_its_item()
    {
        var lamp = Item("lamp");
        var rope = Item("rope");

        // Reading the four properties is what loads them, so the counts below depend on this line.
        var pictures = new[] { lamp.Icon, lamp.DetailImage, rope.Icon, rope.DetailImage };

        Assert.All(pictures, Assert.NotNull);
        Assert.Equal(["lamp", "lamp_big", "rope", "rope_big"], pictures.Select(p => p!.Texture!.Name));
        // Four pictures, four slots: none gave back another's reference.
        Assert.Equal(4, world.Ref("items"));
        Assert.Equal("UIRes/ItemIcon/lamp.png", LoadManager.HeldAddress<Sprite>(lamp.IconUser));
        Assert.Equal("UIRes/ItemIcon/rope_big.png", LoadManager.HeldAddress<Sprite>(rope.DetailUser));
        Assert.Equal(["Item_lamp_Icon", "Item_lamp_Detail"], new[] { lamp.IconUser, lamp.DetailUser }.Select(u => u.ToString()));
        Assert.Null(LoadManager.HeldAddress<Sprite>(LoadManager.CommonAssetUser!));
    }

    [Fact]
    public void Pictures_load_once_until_released()
    {
        var lamp = Item("lamp");
        // The second read must return the same sprite and leave the count at 1.
        var icon = lamp.Icon;
        Assert.Same(icon, lamp.Icon);
        Assert.Equal(1, world.Ref("items"));

        // Release brings the count to 0, and the next read loads the picture anew and takes it
        // back to 1.
        lamp.ReleasePictures();
        Assert.Equal(0, world.Ref("items"));

        Assert.NotNull(lamp.Icon);
        Assert.Equal(1, world.Ref("items"));
    }

    [Fact]
    public void The_game_going_away_gives_back_every_items_pictures()
    {
        var lamp = Item("lamp");
        var rope = Item("rope");
        var manager = new Loom.SceneObject("Game").AddComponent<MistyHarbour.Story.Segments.GameManager>();
        manager.dataDefine = new DataDefine { itemDefineList = [lamp, rope] };
        // Three of the four pictures are read, so the count is 3; rope's detail image is never
        // loaded.
        Assert.All(new[] { lamp.Icon, lamp.DetailImage, rope.Icon }, Assert.NotNull);
        Assert.Equal(3, world.Ref("items"));

        // The assertions follow with no frame in between, so the references must be given back
        // within this call.
        Loom.SceneObject.DestroyImmediate(manager.SceneObject);

        Assert.Equal(0, world.Ref("items"));
        Assert.Null(LoadManager.HeldAddress<Sprite>(lamp.IconUser));
        Assert.Null(LoadManager.HeldAddress<Sprite>(rope.IconUser));
    }
}
