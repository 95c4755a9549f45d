using Loom.UI;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.Tests.MiniGames.Scenes;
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

    [Fact]
    public void The_altar_candles_stand_on_the_altar_lit_or_not()
    {
        using var attic = new AtticWorld();
        var window = attic.Use("Altar");
        var altar = window.SceneObject.GetComponentInChildren<GongTaiGame>(true)!;
        var table = altar.SceneObject.Find("Table")!.GetComponent<Image>()!;
        var candles = altar.imgLazhu_off.Concat(altar.imgLazhu_on).Select(c => c!.RectTransform).ToList();

        Assert.Equal(6, candles.Count);
        Assert.Empty(candles.SelectMany(c => PictureFooting.Faults(c, table)));
    }
}
