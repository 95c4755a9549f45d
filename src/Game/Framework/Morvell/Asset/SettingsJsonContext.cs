using System.Text.Json.Serialization;

namespace Morvell.Asset;

/// <summary>
/// Serializer tables for the framework's settings records and the manifest, generated when the game is built
/// (the services keep theirs in their own table). Without them
/// the first read of each record type builds its tables by reflection and emits its member accessors, which on
/// the way to the first frame cost more than the reads themselves. Types not listed still work through
/// reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Manifest))]
[JsonSerializable(typeof(AssetPathSettings))]
[JsonSerializable(typeof(Vesk.Game.BundleConfig))]
[JsonSerializable(typeof(Vesk.Oss.OssSettings))]
[JsonSerializable(typeof(Vesk.Forge.BundleKeyScheme))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext
{
}
