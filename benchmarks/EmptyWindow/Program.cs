using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lantern.EmptyWindow;

/// <summary>
/// The start-up benchmark's baseline: a MonoGame window of the game's size and settings that clears its first
/// frame and quits, the least any MonoGame game does before its first frame.
/// </summary>
public sealed class EmptyGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;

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

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        Exit();
    }
}
