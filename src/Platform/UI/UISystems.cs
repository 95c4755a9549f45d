namespace Loom.UI;

/// <summary>Puts the UI's frame modules (event system, keyboard focus, layout, list rows) into the loop the first time UI is used.</summary>
public static class UISystems
{
    private static bool registered;

    public static void EnsureRegistered()
    {
        if (registered)
            return;
        registered = true;
        Engine.RegisterSystem(EventSystem.Current);
        Engine.RegisterSystem(ScrollKeys.Current);
        Engine.RegisterSystem(KeyboardFocus.Current);
        Engine.RegisterSystem(LayoutRebuilder.System);
        Engine.RegisterSystem(RecyclingListView.System);
        Engine.RegisterSystem(KeyboardFocus.Current.Screens);
    }
}
