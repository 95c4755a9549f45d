/*
 * Checks that VersionDisplayer writes the application version to its label at the start and again
 * on the GetResVersion event, and that AchievementService.Init installs a default service without
 * visible effects. Both tests work on static state such as EventCenter, Application and
 * AchievementService.Instance, so they clear or set it first. The shared collection keeps xunit
 * from running them in parallel with its other classes.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class VersionDisplayerTests : CanvasWorld
{
    [Theory]
    [InlineData(false, "Version 2.3.7")]
    [InlineData(true, "DevelopmentBuild_2.3.7")]
    public void The_label_shows_the_version_and_shows_it_again_when_the_content_version_arrives(bool development, string shown)
    {
        // Drops listeners left by earlier tests, which would otherwise also answer the events
        // fired below.
        EventCenter.Clear();
        Application.Version = "2.3.7";
        Application.IsDevelopmentBuild = development;
        var label = SceneObject.CreateUI("Version", canvas).AddComponent<Label>();
        var displayer = label.SceneObject.AddComponent<VersionDisplayer>();
        displayer.text = label;

        // The displayer fills the label only once the host has run a frame.
        host.Step();
        Assert.Equal(shown, label.Text);

        // Blanked so that only the event can bring the text back.
        label.Text = "";
        EventCenter.Fire(EventDefine.GetResVersion);
        Assert.Equal(shown, label.Text);

        // Destroyed, the displayer has left the event: a later version writes to no label.
        label.Text = "";
        // Destroys at once, so the event can be fired without stepping another frame.
        SceneObject.DestroyImmediate(label.SceneObject);
        EventCenter.Fire(EventDefine.GetResVersion);
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void The_default_achievement_service_records_nothing_and_the_start_up_installs_none()
    {
        AchievementService.Instance = null;

        AchievementService.Init();

        var service = Assert.IsType<DefaultAchievementService>(AchievementService.Instance);
        // Opened after Init, so only what the unlock call logs is counted.
        using var lines = new LogCapture("");
        var files = Directory.GetFileSystemEntries(host.PersistentFolder, "*", SearchOption.AllDirectories);
        service.TryUnlockAchievement(Achievement.ACH_1);
        Assert.Empty(lines.Entries);
        Assert.Equal(files, Directory.GetFileSystemEntries(host.PersistentFolder, "*", SearchOption.AllDirectories));
        AchievementService.Instance = null;
    }
}
