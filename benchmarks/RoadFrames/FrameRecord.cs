namespace Lantern.RoadFrames;

/// <summary>
/// One frame of the road: its time (engine step plus the draw pass), when it ran on the road's clock, the page
/// change it falls in (the last one before it), how long after that change it came, and for a frame over the
/// budget what it spent its time on (its phases, long routine steps and collections), when it ran on the wall clock
/// how long the loop's thread spent compiling in it and how many bytes it allocated.
/// </summary>
internal readonly record struct FrameRecord(double Milliseconds, double AtSeconds, string Change, double AfterChange, string Costs = "",
    DateTime From = default, DateTime To = default, double CompiledMilliseconds = 0, long AllocatedBytes = 0);
