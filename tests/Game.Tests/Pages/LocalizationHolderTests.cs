using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>Every holder of localisation keys, as the key collection of the tools finds it.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LocalizationHolderTests : CanvasWorld
{
    public static TheoryData<string> Holders()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(ILocalizationDataHolder).Assembly.GetTypes()
                     .Where(t => typeof(ILocalizationDataHolder).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
            data.Add(type.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_holder_asked_without_a_collector_hands_nothing_and_does_not_fail(string typeName)
    {
        var type = typeof(ILocalizationDataHolder).Assembly.GetType(typeName)!;
        var holder = (ILocalizationDataHolder)(typeof(Component).IsAssignableFrom(type)
            ? SceneObject.CreateUI(type.Name, canvas).AddComponent(type)
            : Activator.CreateInstance(type)!);

        Assert.Null(Record.Exception(() => holder.CollectLocalizerKeyText(null!)));
    }
}
