namespace MistyHarbour.Pages;

/// <summary>
/// A component whose text keys are computed from its content (read out of its commands, or chosen by its mode);
/// hands each to the callback. Keys that stand as they are in a field are marked <see cref="MV.Avg.TextKeyAttribute"/>
/// instead. Blank keys may be handed; the gathering (<see cref="LocalizerKeyCheck.KeysOf"/>) skips them.
/// </summary>
public interface ILocalizationDataHolder
{
    void CollectLocalizerKeyText(Action<string> handle);
}
