namespace Loom.Desktop;

/// <summary>
/// The runtime's start-up profile: each start records which methods it had to compile, and the next start
/// compiles those on background threads while the main thread is still making the window, instead of one by one
/// as the first frame reaches them. The profile lives in the player's data folder; a first start, or one whose
/// profile cannot be written, simply runs without it.
/// </summary>
internal static class StartupProfile
{
    public const string FolderName = "StartupProfile";
    public const string ProfileName = "desktop";

    /// <summary>Starts recording, and replaying the last start's profile when there is one.</summary>
    public static void Begin()
    {
        try
        {
            var folder = Path.Combine(Application.PersistentDataPath, FolderName);
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a writable folder the start only loses its head start.
        }
    }
}
