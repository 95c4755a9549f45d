using MistyHarbour.Boot;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// Flags the harbour days' start sets today that an earlier build's start did not (the grocery aunt's contact): a
/// run read from its save past that start has them as a new run has them, one before it gets them from the start
/// itself, and a save of this build is read as it was written.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class StageStartFlagsTests
{
    private const string Contact = "PhoneContentUnlock_mo_aunt";
    private const string ContactRead = "ChatMsg_Readed_mo_aunt";

    [Theory]
    [InlineData("F1_HarbourDays", null, 1f)]   // saved in the harbour days by a build without the contact
    [InlineData("C2_LampNight", null, 1f)]     // past them
    [InlineData("C1_FogArrives", null, null)]  // before them: the start sets it
    [InlineData("F1_HarbourDays", 0f, 0f)]     // written by this build: as it was
    public void A_run_read_from_its_save_has_the_flags_of_the_stage_starts_it_passed(string stage, float? saved, float? read)
    {
        using var world = new TestWorld();
        SaveUpgrade.UpgradeRules = SaveUpgradeRules.FromJson(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "Settings", "SaveUpgrade.json")));
        var store = new PlayerData();
        store.SetString(FlowKeys.CurrentStageName, stage);
        if (saved is { } value)
            store.SetFloat(Contact, value);
        Assert.True(SaveLoadManager.SavePlayerData(store, SaveLoadManager.GetSaveSlotName(2)));

        Assert.True(SaveLoadManager.TryLoadProgress(SaveLoadManager.GetSaveSlotName(2), out var run));
        Assert.Equal(read, run.HasFloatKey(Contact) ? run.GetFloat(Contact) : null);
        Assert.Equal(stage != "C1_FogArrives", run.HasFloatKey(ContactRead));
    }

    [Theory]
    [InlineData("""{ "stageFlags": [ { "key": "", "before": ["C1_FogArrives"] } ] }""")]
    [InlineData("""{ "stageFlags": [ { "key": "Flag" } ] }""")]
    [InlineData("""{ "stageFlags": [ { "key": "Flag", "value": "one", "before": ["C1_FogArrives"] } ] }""")]
    public void A_stage_flag_rule_without_its_key_stages_or_number_is_refused(string json) =>
        Assert.Throws<FormatException>(() => SaveUpgradeRules.FromJson(json));
}
