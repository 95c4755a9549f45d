/*
 * Checks two things about the settings of the services: which generated table resolves each
 * record, and how leniently their JSON files are parsed. The first test only compares the resolver
 * behind the type info of two option sets. The second writes real files into a temporary folder
 * and loads them.
 */
using System.Text.Json.Serialization;
using Morvell.Asset;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

public sealed class ServiceSettingsFileTests
{
    public static TheoryData<Type> ServiceRecords => new() { typeof(AnalyticsSettings), typeof(StoreSettings), typeof(DeveloperSettings), typeof(HotUpdateSettings) };

    [Theory]
    [MemberData(nameof(ServiceRecords))]
    public void The_services_records_are_read_through_their_own_generated_tables(Type record)
    {
        Assert.IsType<ServiceSettingsJsonContext>(ServiceSettingsFile.JsonOptions.GetTypeInfo(record).OriginatingResolver);
        // The framework's tables no longer list them; a type of neither is read by reflection.
        Assert.IsNotAssignableFrom<JsonSerializerContext>(SettingsFile.JsonOptions.GetTypeInfo(record).OriginatingResolver);
        Assert.IsNotAssignableFrom<JsonSerializerContext>(ServiceSettingsFile.JsonOptions.GetTypeInfo(typeof(ServiceSettingsFileTests)).OriginatingResolver);
        Assert.IsType<SettingsJsonContext>(SettingsFile.JsonOptions.GetTypeInfo(typeof(Manifest)).OriginatingResolver);
    }

    [Fact]
    public void A_services_settings_file_is_read_with_the_rules_of_every_settings_file()
    {
        using var folder = new Support.TempFolder();
        // The comment and the trailing comma are deliberate: System.Text.Json rejects both by
        // default, so the load succeeds only while the shared options allow them.
        File.WriteAllText(Path.Combine(folder.Path, HotUpdateSettings.RESOURCE_NAME + ".json"), """
            {
              // the local content server of a test
              "configUrl": "http://127.0.0.1:9911/ns/client/latest",
              "appId": 42,
            }
            """);

        var settings = HotUpdateSettings.Load(folder.Path);

        Assert.Equal("http://127.0.0.1:9911/ns/client/latest", settings.configUrl);
        Assert.Equal(42, settings.appId);
        Assert.Throws<InvalidDataException>(() => ServiceSettingsFile.Load<HotUpdateSettings>("missing-brace", WriteBroken(folder.Path)));
    }

    /// <summary>
    /// Hands the folder back so that the write can sit inside the asserted call. The object lacks
    /// its closing brace, and that failure must surface as InvalidDataException, not as a bare
    /// JsonException.
    /// </summary>
    private static string WriteBroken(string folder)
    {
        File.WriteAllText(Path.Combine(folder, "missing-brace.json"), """{ "appId": 7""");
        return folder;
    }
}
