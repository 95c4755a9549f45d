/*
 * Checks how scene and room configuration is looked up, how map data text is split into room and
 * start point, and how going to a map is recorded in the player data. Lookups go from a room id to
 * its room entry and on to the scene that entry names, and a break anywhere in that chain gives
 * null. The later tests ask the same questions through IMapDirectory, the form in which
 * GameManager hands the configuration on.
 */
using MistyHarbour.WalkMap;
using Xunit;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Story;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Sharing a collection keeps xUnit from running these tests in parallel with others in it.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MapConfigDataTests
{
    [Fact]
    public void Scene_ids_follow_the_scene_list()
    {
        var hub = new MapConfigDataHub();
        // Pier is added twice: the id must be listed once, at its first place.
        foreach (var id in new[] { "Pier", "Lighthouse", "Cove", "Pier" })
            hub.sceneConfigDataList.Add(new SceneConfigData { sceneId = id });
        Assert.Equal(["Pier", "Lighthouse", "Cove"], hub.GetAllSceneId());
        Assert.Empty(new MapConfigDataHub().GetAllSceneId());
    }

    [Fact]
    public void Going_to_a_map_opens_it_at_its_entry()
    {
        var store = new PlayerData();
        // A position override left over from before must be cleared, or the new map would not open
        // at its entry.
        store.SetFloat(WalkGameUtil.OverrideWalkMapPosKey, 1);
        WalkGameUtil.RecordGoToMap(store, "Cove_Entry");
        Assert.Equal("Cove_Entry", store.GetString("WalkMapData"));
        Assert.Equal(0f, store.GetFloat("OverrideWalkMapPos"));
    }

    [Fact]
    public void Rooms_find_their_scene_and_unconfigured_ids_find_nothing()
    {
        var hub = new MapConfigDataHub();
        hub.sceneConfigDataList.Add(new SceneConfigData { sceneId = "Pier", mapName = "map_pier" });
        hub.roomConfigDataList.Add(new RoomConfigData { roomId = "Shed", sceneId = "Pier" });
        hub.roomConfigDataList.Add(new RoomConfigData { roomId = "Loft", sceneId = "Moon" });
        // A second Shed pointing to an unlisted scene: the first entry has to win, or the lookup
        // of Shed below would give null.
        hub.roomConfigDataList.Add(new RoomConfigData { roomId = "Shed", sceneId = "Moon" });
        Assert.Equal(["Shed", "Loft"], hub.GetAllRoomId());
        Assert.Equal("map_pier", hub.GetSceneConfigDataByRoomId("Shed")?.mapName);
        // Loft exists but its scene Moon does not, while Cellar has no room entry at all; both end
        // in null.
        Assert.Null(hub.GetSceneConfigDataByRoomId("Loft"));
        Assert.Null(hub.GetSceneConfigDataByRoomId("Cellar"));
        Assert.Null(hub.GetRoomConfigData(null));
        Assert.Null(hub.GetSceneConfigData("../Pier"));
    }

    /// <summary>
    /// Only exactly two pieces are split. A_B_C has three and stays whole with a null start, while
    /// Shed_ has an empty second piece, so its start is an empty string and not null.
    /// </summary>
    [Theory]
    [InlineData("C1S1R2_door", "C1S1R2", "door")]
    [InlineData("A_B_C", "A_B_C", null)]
    [InlineData("Shed", "Shed", null)]
    [InlineData("", "", null)]
    [InlineData("Shed_", "Shed", "")]
    public void Walk_map_data_of_two_pieces_names_a_room_and_a_start_point(string data, string room, string? start)
    {
        Assert.Equal((room, start), WalkGameUtil.ParseMapData(data));
    }

    [Fact]
    public void The_configuration_answers_the_story_for_its_scenes_and_rooms()
    {
        var config = new MapConfigData();
        config.mapConfigDataHub.sceneConfigDataList.Add(new SceneConfigData { sceneId = "Pier", sceneType = SceneType.OneTimeMap, mapName = "map_pier" });
        config.mapConfigDataHub.sceneConfigDataList.Add(new SceneConfigData { sceneId = "Lighthouse", sceneType = SceneType.LoopMap, mapName = "map_lighthouse" });
        config.mapConfigDataHub.roomConfigDataList.Add(new RoomConfigData { roomId = "Shed", sceneId = "Pier" });
        config.mapConfigDataHub.roomConfigDataList.Add(new RoomConfigData { roomId = "Lamp", sceneId = "Lighthouse" });
        // Held as the interface, so the calls below use only what IMapDirectory offers.
        IMapDirectory maps = config;

        Assert.Equal(["Pier", "Lighthouse"], maps.GetAllSceneId());
        Assert.Equal("map_lighthouse", maps.GetSceneConfigData("Lighthouse")?.mapName);
        Assert.Null(maps.GetSceneConfigData("Moon"));
        Assert.Equal(SceneType.OneTimeMap, maps.GetSceneConfigDataByRoomId("Shed")?.sceneType);
        Assert.Equal("Lighthouse", maps.GetSceneConfigDataByRoomId("Lamp")?.sceneId);
        Assert.Null(maps.GetSceneConfigDataByRoomId("Cellar"));
    }

    [Fact]
    public void The_controller_holds_the_configuration_as_its_map_directory()
    {
        using var host = new StoryHost();
        var manager = new Loom.SceneObject("GameManager").AddComponent<GameManager>();
        var config = new MapConfigData();
        manager.mapConfigData = config;
        Assert.Same(config, manager.mapDirectory);
        // mapDirectory follows mapConfigData, so clearing the one must clear the other.
        manager.mapConfigData = null;
        Assert.Null(manager.mapDirectory);
    }
}
