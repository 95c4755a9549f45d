namespace MistyHarbour.WalkMap.Figures;

/// <summary>Which way the player may not walk.</summary>
public enum MoveLimitDir
{
    Free = 0,

    /// <summary>Walking right is refused.</summary>
    Left = 1,

    /// <summary>Walking left is refused.</summary>
    Right = 2,
}
