namespace Loom.Media;

/// <summary>
/// Adds a module to the frame loop safely from anywhere. The loop walks its list of systems while it runs
/// them, so a module that first wakes up inside a frame (a collider made by a click handler or a tween callback)
/// joins through the loop's task queue instead, which runs outside that walk later in the same frame.
/// </summary>
internal static class FrameSystemRegistration
{
    public static void Ensure(IFrameSystem system)
    {
        if (Engine.Phase == FramePhase.Idle)
            Engine.RegisterSystem(system);
        else
            LoopTasks.Context.Post(_ => Engine.RegisterSystem(system), null);
    }
}
