using Loom;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// Keeps a test off the data folder a player's game uses on this machine (the XDG data home's). The game writes its
/// saves, preferences, logs and analytics under the world's data folder, so a fixture checks, before its world
/// closes, that this folder lies nowhere in the player's; other programs on the machine (a developer playing the
/// desktop build) may write there meanwhile without failing the test.
/// </summary>
public static class PlayerFolderGuard
{
    /// <summary>The player's data folder when nothing on the command line or in the environment moves it.</summary>
    public static string PlayersFolder => Application.ResolvePersistentDataPath([], fromEnv: null);

    /// <summary>Throws when the world's data folder is the player's folder or lies inside it.</summary>
    public static void Verify() => Check(Application.PersistentDataPath);

    /// <summary>Throws when <paramref name="dataFolder"/> is the player's folder or lies inside it.</summary>
    public static void Check(string dataFolder)
    {
        var world = Path.GetFullPath(dataFolder);
        var players = Path.GetFullPath(PlayersFolder);
        if (world == players || world.StartsWith(players + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidOperationException("a test wrote into the player's own data folder (" + players + "): the world's data folder is " + world);
    }
}
