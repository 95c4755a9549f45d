namespace ContentBuilder;

/// <summary>
/// ContentBuilder CONTENT_FOLDER OUTPUT_FOLDER [--encrypted|--plain] [--server]
/// Builds the bundles, "manifest.json" and the settings into the output (the streaming folder). Exit code 1 and
/// one "error" line per problem when the content is broken. "--server" builds the content server's copy, whose
/// bundles are downloaded into the sandbox.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var positional = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (positional.Length != 2)
        {
            Console.Error.WriteLine("usage: ContentBuilder CONTENT_FOLDER OUTPUT_FOLDER [--encrypted|--plain] [--server]");
            return 2;
        }
        bool? encrypted = args.Contains("--encrypted") ? true : args.Contains("--plain") ? false : null;
        try
        {
            var context = ContentBuild.Build(positional[0], positional[1], encrypted, args.Contains("--server"));
            foreach (var warning in context.Warnings)
                Console.Error.WriteLine("ContentBuilder : warning : " + warning);
            Console.WriteLine($"content: {context.Bundles.Count} bundles, {context.Bundles.Sum(b => b.Assets.Count)} assets"
                + (context.Manifest.encrypted ? ", enciphered" : "") + " -> " + context.OutputFolder);
            return 0;
        }
        catch (ContentBuildException e)
        {
            foreach (var error in e.Errors)
                Console.Error.WriteLine("ContentBuilder : error : " + error);
            return 1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("ContentBuilder : error : " + e.Message);
            return 1;
        }
    }
}
