namespace MistyHarbour.Toolkit.Animation;

/// <summary>How a frame clip folds its clock before the frame lookup.</summary>
public enum AnimatorLoopType
{
    Once = 0,
    Loop = 1,
    PingPang = 2,
    PingPangOnce = 3,
}
