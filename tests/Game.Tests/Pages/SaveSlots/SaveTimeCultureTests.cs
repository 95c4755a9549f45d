using System.Globalization;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.Pages.SaveSlots;

/// <summary>
/// A save's time reads as the moment it was made on the load page whatever cultures the machine had when it was
/// written and when it is read: written as ISO 8601, and a stamp an earlier build wrote in the culture of its day
/// read in the pattern it fits, never with its day and month swapped.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SaveTimeCultureTests : IDisposable
{
    private static readonly string[] Cultures = ["en-US", "en-GB", "de-DE", "ja-JP", "zh-CN"];

    /// <summary>4 March 2026, 14:05:07, as the page's table shows it.</summary>
    private const string Shown = "4 Mar 2026, 14:05";

    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    private readonly PageWorld world = new(
        new Dictionary<string, string?> { [SaveSlotItem.SaveTimeFormatKey] = "{2} {5} {0}, {3}:{4}" },
        (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了", ", \"showGroup\": true, \"savable\": true")));

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        SaveLoadManager.now = () => DateTime.Now;
        world.Dispose();
    }

    public static TheoryData<string, string> WriterAndReader()
    {
        var cases = new TheoryData<string, string>();
        foreach (var writer in Cultures)
        {
            foreach (var reader in Cultures)
                cases.Add(writer, reader);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(WriterAndReader))]
    public void A_save_time_written_under_one_culture_shows_its_moment_under_another(string writer, string reader)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writer);
        SaveLoadManager.now = () => new DateTime(2026, 3, 4, 14, 5, 7);
        Assert.True(SaveLoadManager.SavePlayerData(new PlayerData(), SaveLoadManager.GetSaveSlotName(0), timeStamp: true));
        var stamp = SaveLoadManager.LoadPlayerData(SaveLoadManager.GetSaveSlotName(0)).GetString(SaveLoadManager.SaveTimeKey);
        Assert.Equal("2026-03-04T14:05:07", stamp);

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(reader);
        Assert.Equal(Shown, TimeOnTheLoadPage());
    }

    /// <summary>Stamps an earlier build wrote ("G" of 4 March 2026, 14:05:07 in each culture), read under each culture.</summary>
    public static TheoryData<string, string> EarlierStampAndReader()
    {
        string[] stamps =
        [
            "3/4/2026 2:05:07 PM",
            "3/4/2026 2:05:07\u202FPM",
            "04/03/2026 14:05:07",
            "04.03.2026 14:05:07",
            "2026/03/04 14:05:07",
            "2026/3/4 14:05:07",
        ];
        var cases = new TheoryData<string, string>();
        foreach (var stamp in stamps)
        {
            foreach (var reader in Cultures)
                cases.Add(stamp, reader);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(EarlierStampAndReader))]
    public void A_stamp_of_an_earlier_build_shows_its_moment_whatever_the_culture_now(string stamp, string reader)
    {
        WriteStampAsAnEarlierBuild(stamp);

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(reader);
        Assert.Equal(Shown, TimeOnTheLoadPage());
    }

    /// <summary>The stamp this machine's runtime writes for the moment in the writer's culture, as earlier builds did.</summary>
    [Theory]
    [MemberData(nameof(WriterAndReader))]
    public void A_stamp_in_a_cultures_own_general_form_shows_its_moment_under_another(string writer, string reader)
    {
        WriteStampAsAnEarlierBuild(new DateTime(2026, 3, 4, 14, 5, 7).ToString("G", CultureInfo.GetCultureInfo(writer)));

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(reader);
        Assert.Equal(Shown, TimeOnTheLoadPage());
    }

    /// <summary>The first slot, holding the stamp as it stands.</summary>
    private static void WriteStampAsAnEarlierBuild(string stamp)
    {
        var store = new PlayerData();
        store.SetString(SaveLoadManager.SaveDataVersionKey, SaveLoadManager.SaveDataVersion);
        store.SetString(SaveLoadManager.SaveTimeKey, stamp);
        Directory.CreateDirectory(SaveLoadManager.SaveFileFolderPath);
        File.WriteAllText(SaveLoadManager.PathOf(SaveLoadManager.GetSaveSlotName(0)), store.ToJson());
    }

    private string TimeOnTheLoadPage()
    {
        world.Show(PageViewData.AvgScene);
        world.Flow.isSaveMode = false;
        world.Open(PageViewData.SaveSlotView, []);
        return ((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].timeText!.Text;
    }
}
