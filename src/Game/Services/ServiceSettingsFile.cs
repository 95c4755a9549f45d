using System.Text.Json;
using Morvell.Asset;

namespace MV.Avg;

/// <summary>
/// The services' settings records read as every settings file is (<see cref="SettingsFile"/>), through serializer
/// tables generated for them when the game is built, so their first reads on the way to the first frame build no
/// tables by reflection.
/// </summary>
public static class ServiceSettingsFile
{
    /// <summary>The settings rules over the services' generated tables, reflection for any other type.</summary>
    public static readonly JsonSerializerOptions JsonOptions = SettingsFile.OptionsWith(ServiceSettingsJsonContext.Default);

    /// <summary>Reads name + ".json" from the folder (the shipped one by default), as <see cref="SettingsFile.Load{T}(string, string?)"/> does.</summary>
    public static T Load<T>(string name, string? folder = null) where T : class => SettingsFile.Load<T>(name, folder, JsonOptions);
}
