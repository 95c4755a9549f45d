namespace Game.Boot;

/// <summary>The game's start-up, shared by the desktop window and the headless host.</summary>
public static class GameBoot
{
    public static void Start()
    {
    }
}
