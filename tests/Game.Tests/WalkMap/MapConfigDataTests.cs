using MistyHarbour.WalkMap;
using Xunit;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.WalkMap;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MapConfigDataTests
{
    [Fact]
    public void Scene_ids_follow_the_scene_list()
    {
        var hub = new MapConfigDataHub();
        foreach (var id in new[] { "Pier", "Lighthouse", "Cove", "Pier" })
            hub.sceneConfigDataList.Add(new SceneConfigData { sceneId = id });
        Assert.Equal(["Pier", "Lighthouse", "Cove"], hub.GetAllSceneId());
        Assert.Empty(new MapConfigDataHub().GetAllSceneId());
    }

    [Fact]
    public void Going_to_a_map_opens_it_at_its_entry()
    {
        var store = new PlayerData();
        store.SetFloat(WalkGameUtil.OverrideWalkMapPosKey, 1);
        WalkGameUtil.RecordGoToMap(store, "Cove_Entry");
        Assert.Equal("Cove_Entry", store.GetString("WalkMapData"));
        Assert.Equal(0f, store.GetFloat("OverrideWalkMapPos"));
    }
}
