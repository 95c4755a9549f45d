namespace MistyHarbour.Toolkit;

/// <summary>The colours fades start or end at.</summary>
public static class FadeColors
{
    /// <summary>Transparent white, the start or end colour of fades.</summary>
    public static readonly Loom.Color AlphaWhite = new(1f, 1f, 1f, 0f);
}
