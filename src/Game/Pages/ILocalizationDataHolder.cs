namespace MistyHarbour.Pages;

/// <summary>A component that carries localisable texts; hands each of its text keys to the callback (for gathering keys while authoring).</summary>
public interface ILocalizationDataHolder
{
    void CollectLocalizerKeyText(Action<string> handle);
}
