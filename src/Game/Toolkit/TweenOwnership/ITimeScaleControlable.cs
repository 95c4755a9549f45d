namespace MistyHarbour.Toolkit.TweenOwnership;

/// <summary>Something whose speed a <see cref="TimeController"/> sets.</summary>
public interface ITimeScaleControlable
{
    void SetTimeScale(float scale);
}
