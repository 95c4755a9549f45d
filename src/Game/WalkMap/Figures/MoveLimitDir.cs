namespace MistyHarbour.WalkMap.Figures;

/// <summary>Which way the player may not walk: <see cref="Left"/> refuses steps to the right, <see cref="Right"/> steps to the left.</summary>
public enum MoveLimitDir
{
    Free = 0,
    Left = 1,
    Right = 2,
}
