using Loom.UI;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>Things set on the furniture of a room or a window stand on it, entered as a player enters them.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PropFootingTests
{
    [Fact]
    public void The_old_house_television_stands_on_its_cabinet()
    {
        using var world = new WalkWorld();
        world.Host.Step();
        world.Enter("WMC4S2R3B_FromRoom2");
        world.Host.StepSeconds(0.5);
        var room = WalkWorld.Room.SceneObject;
        var tv = room.Find("Content/WalkLine/Television")!.RectTransform!;
        var picture = room.Find("Content/Background")!.GetComponent<Image>()!;

        Assert.Empty(PictureFooting.Faults(tv, picture));
    }
}
