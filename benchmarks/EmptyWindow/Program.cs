using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lantern.EmptyWindow;

/// <summary>
/// The start-up benchmark's baseline: a MonoGame window of the game's size and settings that clears its first
/// frame and quits, the least any MonoGame game does before its first frame. Like the desktop game run with
/// "--frames", it says "first frame presented" on its output once that frame is on the screen.
/// </summary>
public sealed class EmptyGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;
    private bool presented;

    public EmptyGame()
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
    }

    public static void Main()
    {
        using var game = new EmptyGame();
        game.Run();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (presented)
            return;
        presented = true;
        Console.WriteLine("first frame presented");
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        Exit();
    }
}
