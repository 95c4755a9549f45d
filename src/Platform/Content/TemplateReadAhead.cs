using System.Diagnostics;

namespace Loom.Content;

/// <summary>
/// Reads ahead what building some templates will need while the screen still shows something else: each template
/// and every asset it names, and so on through the templates it nests or names and the assets they name in turn
/// (a sequence its films), is handed to a worker to decode (<see cref="ISource.Prefetch"/>); an asset that names
/// others is walked once its decode is done. The loop's share (reading the
/// entries' bytes, walking a decoded template) is spread over frames within a few milliseconds each, so that the
/// build later finds everything decoded and costs only the building itself. Disposing it, once the build is done,
/// lets the source give back what it kept open for the build.
/// </summary>
public sealed class TemplateReadAhead : IDisposable
{
    /// <summary>The loop's time per frame for handing entries over and walking templates.</summary>
    public const double FrameBudgetMilliseconds = 3.0;

    /// <summary>Where the entries come from (the game's bundles); disposed with the read-ahead.</summary>
    public interface ISource : IDisposable
    {
        /// <summary>
        /// Keeps the entry at the address available until the source is disposed and starts decoding it on a worker;
        /// false when no decode was started (decoded already, absent, or of a kind decoded on the loop).
        /// </summary>
        bool Prefetch(string address);

        /// <summary>Whether the decode of the entry at the address is still running.</summary>
        bool IsFetching(string address);

        /// <summary>
        /// Decodes now, on the loop, an entry that no worker may decode (a data asset, whose references resolve on
        /// the loop), keeping it for the build; false at once when the entry is not such a one or nothing was done.
        /// </summary>
        bool DecodeOnLoop(string address) => false;

        /// <summary>
        /// The asset at the address (its decode done) as what it names (a template, a sequence), or none when the
        /// address holds no such asset.
        /// </summary>
        IReferencesAssets? NamerAt(string address);

        /// <summary>Whether the address holds an asset that names others (to be walked), told without reading it.</summary>
        bool NamesOthers(string address);
    }

    private readonly ISource source;
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly Queue<string> toFetch = new();
    private readonly List<string> fetching = new();
    private readonly Queue<string> onLoop = new();

    /// <summary>Starts with the templates at the addresses; nothing is read before the first <see cref="Step"/>.</summary>
    public TemplateReadAhead(ISource source, IEnumerable<string> templateAddresses)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(templateAddresses);
        this.source = source;
        foreach (var address in templateAddresses)
            Add(address);
    }

    /// <summary>Whether everything found is decoded (or could not be fetched ahead and is left to the build).</summary>
    public bool IsDone => toFetch.Count == 0 && fetching.Count == 0 && onLoop.Count == 0;

    /// <summary>The templates walked so far, for log lines and tests.</summary>
    public int TemplatesWalked { get; private set; }

    /// <summary>How many entries were handed to a worker.</summary>
    public int Fetched { get; private set; }

    /// <summary>How many entries were decoded on the loop ahead of the build (one a frame at most).</summary>
    public int DecodedOnLoop { get; private set; }

    /// <summary>One frame's share: walks the templates whose decode ended and hands on what they name, in the budget.</summary>
    public void Step()
    {
        var started = Stopwatch.GetTimestamp();
        bool InBudget() => Stopwatch.GetElapsedTime(started).TotalMilliseconds < FrameBudgetMilliseconds;
        // An entry no worker may decode is decoded here, the first thing of a frame and one a frame: a frame that
        // only shows a fade has room for it.
        while (onLoop.Count > 0)
        {
            if (source.DecodeOnLoop(onLoop.Dequeue()))
            {
                DecodedOnLoop++;
                break;
            }
        }
        for (var i = 0; i < fetching.Count && InBudget();)
        {
            var address = fetching[i];
            if (source.IsFetching(address))
            {
                i++;
                continue;
            }
            fetching.RemoveAt(i);
            if (source.NamesOthers(address))
                Walk(address);
        }
        while (toFetch.Count > 0 && InBudget())
        {
            var address = toFetch.Dequeue();
            if (source.Prefetch(address))
            {
                Fetched++;
                fetching.Add(address);
            }
            else if (source.NamesOthers(address))
            {
                // Decoded already (or not to be fetched ahead): walked as it is.
                Walk(address);
            }
            else
            {
                onLoop.Enqueue(address);
            }
        }
    }

    /// <summary>Steps once a frame until everything is read ahead.</summary>
    public System.Collections.IEnumerator Run()
    {
        while (!IsDone)
        {
            Step();
            if (IsDone)
                yield break;
            yield return null;
        }
    }

    /// <summary>Stops reading ahead and lets the source give back what it kept; a later step does nothing.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        toFetch.Clear();
        fetching.Clear();
        onLoop.Clear();
        source.Dispose();
    }

    private bool disposed;

    private void Walk(string address)
    {
        IReferencesAssets? namer;
        try
        {
            namer = source.NamerAt(address);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ContentException)
        {
            // A broken asset is reported by its load, as it always was.
            return;
        }
        if (namer == null)
            return;
        if (namer is Template)
            TemplatesWalked++;
        foreach (var named in namer.ReferencedAddresses())
            Add(named);
    }

    private void Add(string address)
    {
        if (!disposed && !string.IsNullOrEmpty(address) && seen.Add(address))
            toFetch.Enqueue(address);
    }
}
