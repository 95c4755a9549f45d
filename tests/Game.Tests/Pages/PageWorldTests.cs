using Loom;
using Loom.Storage;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>The page world a test plays in keeps what it writes to itself: its own data folder, its own preferences.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PageWorldTests
{
    [Fact]
    public void A_world_writes_its_preferences_in_a_folder_of_its_own_and_the_next_world_starts_without_them()
    {
        string first;
        using (var world = new PageWorld())
        {
            first = world.DataFolder;
            Assert.Equal(Path.GetFullPath(first), Application.PersistentDataPath);
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), Application.PersistentDataPath, StringComparison.Ordinal);
            Prefs.SetInt(SoundPlayer.MuteBgmAndEffectKey, 1);
            PreferenceStore.Save();
            Assert.True(File.Exists(Path.Combine(first, Prefs.FileName)));
        }
        Assert.False(Directory.Exists(first));

        using (var world = new PageWorld())
        {
            Assert.NotEqual(first, world.DataFolder);
            Assert.Equal(Path.GetFullPath(world.DataFolder), Application.PersistentDataPath);
            Assert.False(Prefs.HasKey(SoundPlayer.MuteBgmAndEffectKey));
            Assert.False(SoundPlayer.IsBgmAndEffectMuteChosen);
            Assert.False(File.Exists(Path.Combine(world.DataFolder, Prefs.FileName)));
        }
    }

    [Fact]
    public void Preferences_set_before_a_world_opens_are_not_in_it()
    {
        using (new PageWorld())
        {
            // Within a world (and so within its folder), as a test sets up a choice before the next one starts.
            Prefs.SetInt(MistyHarbour.Story.Screen.TextSpeedSetting.Key, 2);
        }
        using var world = new PageWorld();
        Assert.False(Prefs.HasKey(MistyHarbour.Story.Screen.TextSpeedSetting.Key));
        Assert.Equal(MistyHarbour.Story.Screen.TextSpeedSetting.Normal, MistyHarbour.Story.Screen.TextSpeedSetting.Current);
    }
}
