using Microsoft.Xna.Framework;

namespace Loom.Desktop;

/// <summary>Fits the logical 1920x1080 picture into the window, keeping its aspect with bars.</summary>
internal readonly record struct Letterbox(Rectangle Target, float Scale)
{
    public const int LogicalWidth = 1920;
    public const int LogicalHeight = 1080;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(new Rectangle(0, 0, LogicalWidth, LogicalHeight), 1);
        var scale = Math.Min(windowWidth / (float)LogicalWidth, windowHeight / (float)LogicalHeight);
        var w = (int)MathF.Round(LogicalWidth * scale);
        var h = (int)MathF.Round(LogicalHeight * scale);
        return new Letterbox(new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h), scale);
    }

    /// <summary>A window pixel (top-left origin) to a logical screen point (bottom-left origin, y up).</summary>
    public System.Numerics.Vector2 ToLogical(int x, int y)
    {
        var lx = (x - Target.X) / Scale;
        var ly = (y - Target.Y) / Scale;
        return new System.Numerics.Vector2(lx, LogicalHeight - ly);
    }
}
