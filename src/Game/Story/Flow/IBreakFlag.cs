namespace MistyHarbour.Story.Flow;

/// <summary>Something a long-running flow asks whether it should stop.</summary>
public interface IBreakFlag
{
    bool IsBreak { get; }
}
