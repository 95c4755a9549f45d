namespace MistyHarbour.MiniGames.Drawing;

/// <summary>A pixel of a picture: column from the left, row from the bottom.</summary>
public readonly record struct PixelPos(int X, int Y);
