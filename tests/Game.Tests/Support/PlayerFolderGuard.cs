using Loom;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// Watches the data folder a player's game would use on this machine (the XDG data home's, whatever the run moved
/// the game's own folder to): a fixture takes one when it opens and checks it when it closes, so a test that saved,
/// kept a preference or logged there fails instead of spoiling the developer's own game.
/// </summary>
public sealed class PlayerFolderGuard
{
    private readonly FolderSnapshot before;

    private PlayerFolderGuard() => before = FolderSnapshot.Take(PlayersFolder);

    /// <summary>The player's data folder when nothing on the command line or in the environment moves it.</summary>
    public static string PlayersFolder => Application.ResolvePersistentDataPath([], fromEnv: null);

    public static PlayerFolderGuard Watch() => new();

    /// <summary>Throws when anything in the player's folder was added, changed or removed since the watch began.</summary>
    public void Verify() => FolderSnapshot.Unchanged(before, "a test wrote into the player's own data folder");
}
