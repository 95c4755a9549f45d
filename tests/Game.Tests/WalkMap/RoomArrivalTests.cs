using System.Text.Json.Nodes;
using Loom;
using MistyHarbour.Boot;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Every way into a room with a danger that walks it from the moment the room is entered: the player arriving
/// there is outside the danger's reach. Standing still, nothing touches the player for a while; walking straight
/// at the danger, the player still has a moment to see it and turn. The rooms and their arrival points are read
/// from the content, so a new way in or a moved danger is checked too.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomArrivalTests : IDisposable
{
    /// <summary>A player who stands where the room put them is not touched before this.</summary>
    private const double StandingSeconds = 6;

    /// <summary>
    /// A player who walks straight at the danger on arriving is not touched before this: time to read the room,
    /// see the danger and turn, not only to react. (A shade met at 3.8 s came at the player before the room could be
    /// read; a pacing shade met by the gallery's middle door cannot be given much more than 4.9 s.)
    /// </summary>
    private const double WalkingSeconds = 4.5;

    private const float Sanity = 80f;

    private readonly WalkWorld world = new();

    public void Dispose() => world.Dispose();

    private static readonly string Root = ContentLocator.FindRoot()!;

    /// <summary>Each room that spawns monsters as it is entered, with each of its arrival points.</summary>
    public static TheoryData<string, string> Arrivals()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "WalkMap"), "*.prefab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var root = JsonNode.Parse(File.ReadAllText(file))!;
            var walk = (root["components"]?.AsArray() ?? []).FirstOrDefault(c => (string?)c!["$type"] == "WalkMap");
            if (walk?["mapMonsterConfigList"] is not JsonArray { Count: > 0 })
                continue;
            var line = Child(Child(root, "Content"), "WalkLine");
            foreach (var point in line?["children"]?.AsArray() ?? [])
            {
                var name = (string?)point!["name"] ?? "";
                if (name == "Start" || name.StartsWith("From", StringComparison.Ordinal))
                    data.Add((string)root["name"]!, name);
            }
        }
        return data;
    }

    [Fact]
    public void The_rooms_with_a_walking_danger_and_their_ways_in_are_found()
    {
        var arrivals = Arrivals().Select(a => (string)a[0] + "_" + (string)a[1]).ToList();
        Assert.Contains("Pier_FromStore", arrivals);
        Assert.Contains("LampGallery_FromStore", arrivals);
        Assert.Contains("LampGallery_FromRoundFloor", arrivals);
    }

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Standing_where_the_room_is_entered_nothing_touches_the_player_for_a_while(string room, string arrival)
    {
        Arrive(room, arrival);
        StepWhileUntouched(StandingSeconds);
        Assert.False(Touched, room + " entered at " + arrival + ": a danger touched the player standing there within " + StandingSeconds + " s");
    }

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Walking_straight_at_the_danger_from_where_the_room_is_entered_leaves_a_moment(string room, string arrival)
    {
        Arrive(room, arrival);
        var player = WalkWorld.Player;
        var danger = WalkWorld.Room.Monsters.MinBy(m => MathF.Abs(m.Visual.PosX - player.Visual.PosX))!;
        var key = danger.Visual.PosX > player.Visual.PosX ? Key.D : Key.A;
        world.Driver.KeyDown(key);
        try
        {
            StepWhileUntouched(WalkingSeconds);
        }
        finally
        {
            world.Driver.KeyUp(key);
        }
        Assert.False(Touched, room + " entered at " + arrival + ": walking at the danger, the player was touched within " + WalkingSeconds + " s");
    }

    private bool Touched => world.Store.GetFloat("san") < Sanity;

    private void Arrive(string room, string arrival)
    {
        world.Store.SetFloat("san", Sanity);
        world.Enter(room + "_" + arrival);
        Assert.Equal(room, WalkWorld.Page.CurMapName);
        Assert.NotEmpty(WalkWorld.Room.Monsters);
        var point = WalkWorld.Room.walkLine!.SceneObject.FindChild(arrival)!.RectTransform!.AnchoredPosition.X;
        Assert.Equal(point, WalkWorld.Player.Visual.PosX, 1f);
    }

    /// <summary>Steps the seconds, stopping at the first touch.</summary>
    private void StepWhileUntouched(double seconds)
    {
        for (var frame = Loom.Headless.HeadlessHost.FramesFor(seconds); frame > 0 && !Touched; frame--)
            world.Host.Step();
    }

    private static JsonNode? Child(JsonNode? node, string name) =>
        node?["children"]?.AsArray().FirstOrDefault(c => (string?)c!["name"] == name);
}
