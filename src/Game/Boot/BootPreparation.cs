using Loom.Content;
using Loom.Text;
using MistyHarbour.Story.Screen;

namespace MistyHarbour.Boot;

/// <summary>
/// Opens the content and reads what the start builds (its fonts; the start scene and the story screen, the
/// templates they nest, the pictures and figures they name and the member tables of their components) on a worker
/// thread, so that the desktop does it while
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
        var fonts = new[] { GameBoot.DefaultFontAddress, GameBoot.FallbackFontAddress }
            .Select(address => resolver.Resolve(address, typeof(FontAsset)) as FontAsset).ToArray();
        // Reading the font tables is the costly part of a font's first use; it runs beside the read-ahead below.
        var fontTables = Task.Factory.StartNew(() => Array.ForEach(fonts, font => _ = font?.IsValid),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var read = new HashSet<string>(StringComparer.Ordinal);
        if (resolver.Resolve(GameBoot.StartSceneAddress, typeof(Template)) is Template start)
            ReadAhead(resolver, start, read);
        // The start builds the story screen beside the scene.
        if (BootContent.ReadAhead(resolver, StoryScreenSetup.ScreenAddress) is Template storyScreen)
            ReadAhead(resolver, storyScreen, read);
        fontTables.GetAwaiter().GetResult();
        return resolver;
    }

    /// <summary>
    /// Decodes the assets a template's components name and the templates its objects are instances of (theirs too),
    /// and builds the type look-ups and member tables that instantiating it needs (both shared across threads).
    /// Data assets are left to the start: they resolve their references while they are read, through the resolver
    /// the start installs.
    /// </summary>
    private static void ReadAhead(IAssetResolver resolver, Template template, HashSet<string> read)
    {
        if (!read.Add(template.Address))
            return;
        foreach (var address in template.ComponentAssetAddresses())
        {
            if (DecodesAlone(address))
                BootContent.ReadAhead(resolver, address);
        }
        var registry = TypeRegistry.Default;
        foreach (var name in template.ComponentTypeNames())
        {
            if (registry.FindComponent(name, out _) is { } type)
                SerializedMembers.Of(type);
        }
        foreach (var address in template.InstanceAddresses())
        {
            if (BootContent.ReadAhead(resolver, address) is Template nested)
                ReadAhead(resolver, nested, read);
        }
    }

    private static bool DecodesAlone(string address) =>
        !address.EndsWith(".asset", StringComparison.OrdinalIgnoreCase) &&
        !address.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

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
