namespace Lantern.RoadFrames;

/// <summary>
/// One frame of the road: its time (engine step plus the draw pass), when it ran on the road's clock, the page
/// change it falls in (the last one before it) and how long after that change it came.
/// </summary>
internal readonly record struct FrameRecord(double Milliseconds, double AtSeconds, string Change, double AfterChange);
