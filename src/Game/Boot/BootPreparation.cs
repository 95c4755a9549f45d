using Loom.Content;
using Loom.Text;

namespace MistyHarbour.Boot;

/// <summary>
/// Opens the content and reads what the start screen shows (its fonts, the start scene, the pictures and figures
/// the scene names and the member tables of its components) on a worker thread, so that the desktop does it while
/// its window and graphics device are being made. The start-up on the main thread then takes the opened content
/// and finds those assets already decoded: it builds and shows the same start screen, only sooner. Nothing else
/// touches the content until <see cref="Take"/> returns. Beside it, <see cref="BootWarmUp"/> runs the first reads of
/// the start task's files, the language table among them, which the worker reads without opening its bundle.
/// </summary>
public sealed class BootPreparation
{
    private readonly Task<IAssetResolver> work;

    private BootPreparation(Task<IAssetResolver> work) => this.work = work;

    /// <summary>Starts the preparation and the warm-up, each on a thread of its own (the pool may still be starting).</summary>
    public static BootPreparation Begin()
    {
        var languageTable = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        BootWarmUp.Begin(languageTable.Task);
        return new(Task.Factory.StartNew(() => Prepare(languageTable), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default));
    }

    /// <summary>Waits for the worker and hands over the opened content; it belongs to the main thread from now on.</summary>
    public IAssetResolver Take() => work.GetAwaiter().GetResult();

    private static IAssetResolver Prepare(TaskCompletionSource<byte[]?> languageTable)
    {
        IAssetResolver resolver;
        try
        {
            resolver = BootContent.Open();
            languageTable.TrySetResult(ReadLanguageTable());
        }
        finally
        {
            languageTable.TrySetResult(null);
        }
        foreach (var address in new[] { GameBoot.DefaultFontAddress, GameBoot.FallbackFontAddress })
        {
            // Reading the font tables is the costly part of a font's first use.
            _ = (resolver.Resolve(address, typeof(FontAsset)) as FontAsset)?.IsValid;
        }
        if (resolver.Resolve(GameBoot.StartSceneAddress, typeof(Template)) is Template start)
        {
            foreach (var address in start.ComponentAssetAddresses())
                BootContent.ReadAhead(resolver, address);
            // The type look-ups and member tables that instantiating the scene needs (both shared across threads).
            var registry = TypeRegistry.Default;
            foreach (var name in start.ComponentTypeNames())
            {
                if (registry.FindComponent(name, out _) is { } type)
                    SerializedMembers.Of(type);
            }
        }
        return resolver;
    }

    /// <summary>The language table's bytes for the warm-up; none when they cannot be read (the start reports that itself).</summary>
    private static byte[]? ReadLanguageTable()
    {
        try
        {
            return BootContent.ReadDetached(BootWarmUp.LanguageTableAddress);
        }
        catch (Exception)
        {
            // A damaged bundle is the start's to report when it loads the table itself.
            return null;
        }
    }
}
