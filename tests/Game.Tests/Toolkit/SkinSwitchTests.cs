/*
 * Checks that a SkinSwitch stores the state of its tracked objects under two looks and puts a look
 * back on request. Each test adds the component to the scene's canvas, fills its tracked lists,
 * records, changes the objects and then shows a look. RecordSkin stores something only while
 * Application.IsEditor is true, so the flag is raised around the recording.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Toolkit;
using Xunit;

namespace MistyHarbour.Tests.Toolkit;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SkinSwitchTests : IDisposable
{
    private readonly ToolkitScene scene = new();

    public void Dispose()
    {
        // The flag is static, so a test that failed while it was true would hand it on to the next
        // test.
        Application.IsEditor = false;
        scene.Dispose();
    }

    [Fact]
    public void Showing_a_recorded_look_hides_the_panel_and_turns_the_text_red_again()
    {
        var panel = SceneObject.CreateUI("Panel", scene.Canvas);
        var text = SceneObject.CreateUI("Text", scene.Canvas).AddComponent<Label>();
        var skin = scene.Canvas.AddComponent<SkinSwitch>();
        skin.trackedGraphicList.Add(text);
        skin.trackedSceneObjectList.Add(panel);

        Application.IsEditor = true;
        text.Color = Color.White;
        skin.RecordSkin(false);
        panel.SetActive(false);
        text.Color = Color.Red;
        skin.RecordSkin(true);
        Application.IsEditor = false;

        skin.ShowSkin(false);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Color.White, text.Color);

        skin.ShowSkin(true);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(Color.Red, text.Color);
        // Index 1 holds the look recorded with true; its graphic colour entry comes before the
        // active state entry.
        Assert.Equal([SkinSwitch.SkinChangeType.GraphicColor, SkinSwitch.SkinChangeType.ActiveToggle],
            skin.skinSetList[1].skinChangeDataList.Select(d => d.type));
        Assert.Contains("Canvas showSkin True", ToolkitScene.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_game_never_records_and_a_look_never_recorded_shows_nothing()
    {
        var panel = SceneObject.CreateUI("Panel", scene.Canvas);
        var skin = scene.Canvas.AddComponent<SkinSwitch>();
        skin.trackedSceneObjectList.Add(panel);

        skin.RecordSkin(true);
        Assert.Empty(skin.skinSetList);

        skin.DoValidate();
        panel.SetActive(false);
        // RecordSet stores the look without IsEditor being raised. Index 0 is the look
        // ShowSkin(false) shows, so index 1 stays unrecorded.
        skin.RecordSet(skin.skinSetList[0]);
        panel.SetActive(true);
        skin.ShowSkin(true);
        Assert.True(panel.ActiveSelf);
        skin.ShowSkin(false);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(2, skin.skinSetList.Count);
    }
}
