/*
 * Works out which bundles need which others and records the names in each bundle's Deps. Run
 * indexes the stored asset paths by bundle, asks the reference finder of each asset's type for the
 * addresses it names, and looks those up in the index. WarnCycles then walks the finished Deps, so
 * it has to come last.
 */
namespace ContentBuilder.Steps;

/// <summary>
/// Turns the addresses assets refer to into bundle dependencies. An address is the caller's path, stored under
/// the referring bundle's prefix; an address that no bundle stores fails the build.
/// </summary>
public sealed class ResolveDependenciesStep : IContentBuildStep
{
    public string Name => "dependencies";

    public void Run(ContentBuildContext context)
    {
        // Covers all bundles before the first lookup, because an asset may refer to a bundle that
        // comes later in the list.
        var owner = new Dictionary<string, PlannedBundle>(StringComparer.Ordinal);
        foreach (var bundle in context.Bundles)
        {
            foreach (var asset in bundle.Assets)
                owner[asset.AssetPath] = bundle;
        }
        foreach (var bundle in context.Bundles)
        {
            foreach (var asset in bundle.Assets)
            {
                // A type without a finder is taken to refer to nothing.
                if (!context.ReferenceFinders.TryGetValue(asset.TypeName, out var find))
                    continue;
                IEnumerable<string> references;
                try
                {
                    // ToList makes a lazy finder run here, inside the try, so that its exceptions
                    // become an error of this asset.
                    references = find(asset.Data).ToList();
                }
                catch (Exception e)
                {
                    context.Error($"{asset.Address}: references could not be read: {e.Message}");
                    continue;
                }
                foreach (var address in references)
                {
                    // With prefix "P/", the address "UI\a.png" is looked up as "P/UI/a.png".
                    var stored = bundle.Prefix + address.Replace('\\', '/');
                    if (!owner.TryGetValue(stored, out var target))
                    {
                        context.Error($"{asset.Address}: refers to \"{address}\", which no bundle holds");
                        continue;
                    }
                    // References within the same bundle need no dependency, and a bundle referred
                    // to repeatedly is listed once.
                    if (target != bundle && !bundle.Deps.Contains(target.Name))
                        bundle.Deps.Add(target.Name);
                }
            }
        }
        WarnCycles(context);
    }

    /// <summary>Bundles that depend on each other are allowed but stay open while either is used directly.</summary>
    private static void WarnCycles(ContentBuildContext context)
    {
        var byName = context.Bundles.ToDictionary(b => b.Name);
        foreach (var bundle in context.Bundles)
        {
            // Keeps the walk finite when it runs into a cycle that does not include the starting
            // bundle.
            var seen = new HashSet<string>();
            var stack = new Stack<string>(bundle.Deps);
            while (stack.Count > 0)
            {
                var name = stack.Pop();
                if (name == bundle.Name)
                {
                    // With a needing b and b needing a, the walk from a pops b, pushes a, and
                    // warns on popping it; b gets its own warning in its turn.
                    context.Warn($"bundle \"{bundle.Name}\" depends on itself through its dependencies");
                    break;
                }
                if (seen.Add(name))
                    foreach (var dep in byName[name].Deps)
                        stack.Push(dep);
            }
        }
    }
}
