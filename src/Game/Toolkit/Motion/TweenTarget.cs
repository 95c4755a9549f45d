namespace MistyHarbour.Toolkit.Motion;

/// <summary>The property a <see cref="GlideHelper"/> animates. The numbers are stored with layouts; 10 is not used.</summary>
public enum TweenTarget
{
    LocalEulerAngles = 0,
    LocalPositionX = 1,
    LocalPositionY = 2,
    LocalPositionZ = 3,
    LocalScaleX = 4,
    LocalScaleY = 5,
    LocalScaleZ = 6,
    LocalScaleXY = 7,
    LocalScaleXYZ = 8,
    MoveAside = 9,
    GraphicAlpha = 11,
    CanvasGroupAlpha = 12,
    MoveAsideByParent = 13,
    Color = 14,
}

/// <summary>The kind of tween a <see cref="GlideHelper"/> plays.</summary>
public enum TweenFunc
{
    To = 0,
    Punch = 1,
    Shake = 2,
}

/// <summary>Which of the start and end values a <see cref="GlideHelper"/> uses.</summary>
public enum TweenValueType
{
    Float = 0,
    Vector3 = 1,
    Color = 2,
}
