namespace Morvell.Asset;

/// <summary>Where a manager's assets come from. A manager always works in <see cref="Bundle"/> mode.</summary>
public enum AssetMode
{
    Local = 0,
    Bundle = 1,
}
