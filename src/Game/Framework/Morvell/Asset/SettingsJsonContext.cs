using System.Text.Json.Serialization;

namespace Morvell.Asset;

/// <summary>
/// Serializer tables for the settings records and the manifest, generated when the game is built. Without them
/// the first read of each record type builds its tables by reflection and emits its member accessors, which on
/// the way to the first frame cost more than the reads themselves. Types not listed still work through
/// reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Manifest))]
[JsonSerializable(typeof(AssetPathSettings))]
[JsonSerializable(typeof(Vesk.Game.BundleConfig))]
[JsonSerializable(typeof(MV.Avg.AnalyticsSettings))]
[JsonSerializable(typeof(MV.Avg.StoreSettings))]
[JsonSerializable(typeof(MV.Avg.DeveloperSettings))]
[JsonSerializable(typeof(MV.Avg.HotUpdateSettings))]
[JsonSerializable(typeof(Vesk.Oss.OssSettings))]
[JsonSerializable(typeof(Vesk.Forge.BundleKeyScheme))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext
{
}
