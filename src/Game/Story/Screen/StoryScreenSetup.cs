using Loom;
using Loom.Content;
using MistyHarbour.Story.Player;

namespace MistyHarbour.Story.Screen;

/// <summary>Builds the story screen from its layout: the game's story player, hidden until a segment shows it.</summary>
public static class StoryScreenSetup
{
    public const string ScreenAddress = "StoryScreen/StoryScreen.prefab";

    /// <summary>The screen's player, hidden and kept across scenes; none (logged) when the layout is missing or lacks its parts.</summary>
    public static AvgPlayer? Build(IAssetResolver? resolver)
    {
        if (resolver?.Resolve(ScreenAddress, typeof(Template)) is not Template template)
        {
            Log.Error("story screen layout missing: " + ScreenAddress);
            return null;
        }
        var root = template.Instantiate(null, resolver);
        root.KeepAcrossScenes();
        var player = root.GetComponent<AvgPlayer>();
        if (player == null || player.storyTeller is not StoryTellerUI)
        {
            Log.Error("story screen layout lacks its player or screen: " + ScreenAddress);
            SceneObject.Destroy(root);
            return null;
        }
        root.SetActive(false);
        return player;
    }
}
