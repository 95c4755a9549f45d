using System.Text.Json.Serialization;

namespace MV.Avg;

/// <summary>The serializer tables of the services' settings records, generated when the game is built.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AnalyticsSettings))]
[JsonSerializable(typeof(StoreSettings))]
[JsonSerializable(typeof(DeveloperSettings))]
[JsonSerializable(typeof(HotUpdateSettings))]
internal sealed partial class ServiceSettingsJsonContext : JsonSerializerContext
{
}
