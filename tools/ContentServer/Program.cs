/*
 * Turns the command line into a configured LocalContentServer, then runs a console loop that
 * changes its faults while it serves. Faults from --fail go through the same Fail call as the
 * typed command, before the status line is printed. The loop stops at "quit" or at end of input,
 * and end of input leads to a wait for Ctrl+C. Main returns 2 for usage it rejects itself and 0
 * after a normal stop.
 */
using System.Globalization;

namespace ContentServer;

/// <summary>
/// ContentServer SERVED_FOLDER [--port 8780] [--uploads FOLDER] [--rate BYTES_PER_SECOND] [--fail KIND:FAULT[:TIMES]]...
/// Serves a content build made with "ContentBuilder ... --server" on 127.0.0.1 for trying the hot update by
/// hand. Commands on standard input: "fail KIND FAULT [TIMES]" (KIND: configuration, manifest, bundle, token,
/// put; FAULT: cutbody, status500, wrongbody, silent, notjson), "recover", "requests", "quit".
/// </summary>
public static class Program
{
    public const int DefaultPort = 8780;

    public static int Main(string[] args)
    {
        var positional = new List<string>();
        var port = DefaultPort;
        var uploads = Path.Combine(Path.GetTempPath(), "lantern-uploads");
        long rate = 0;
        var failures = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // An option counts only when a value follows it. Anything else, including an unknown
            // option, falls through to the positional list: "served --port" gives two entries and
            // so ends in the usage text. NumberStyles.None takes digits only, so a sign or a space
            // makes Parse throw.
            if (args[i] == "--port" && i + 1 < args.Length)
                port = int.Parse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture);
            else if (args[i] == "--uploads" && i + 1 < args.Length)
                uploads = args[++i];
            else if (args[i] == "--rate" && i + 1 < args.Length)
                rate = long.Parse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture);
            else if (args[i] == "--fail" && i + 1 < args.Length)
                failures.Add(args[++i]);
            else
                positional.Add(args[i]);
        }
        if (positional.Count != 1 || !File.Exists(Path.Combine(positional[0], "manifest.json")))
        {
            Console.Error.WriteLine("usage: ContentServer SERVED_FOLDER [--port 8780] [--uploads FOLDER]  (a folder built with ContentBuilder --server)");
            return 2;
        }
        // Disposed on each return below, including the one for a malformed --fail.
        using var server = new LocalContentServer(positional[0], uploads, port) { BytesPerSecond = rate };
        foreach (var failure in failures)
        {
            var parts = failure.Split(':');
            // The length test comes first so that parts[1] exists. Names match in any case:
            // "manifest:status500:1" gives Manifest, Status500 and a count of 1.
            if (parts.Length < 2 || !Enum.TryParse<ServedKind>(parts[0], true, out var failKind) || !Enum.TryParse<ServerFault>(parts[1], true, out var failFault))
            {
                Console.Error.WriteLine("--fail takes KIND:FAULT[:TIMES], e.g. manifest:status500:1");
                return 2;
            }
            // Without a third part the count is -1, which the typed command reports as "until
            // recover".
            server.Fail(failKind, failFault, parts.Length > 2 ? int.Parse(parts[2], CultureInfo.InvariantCulture) : -1);
        }
        Console.WriteLine($"content server on {server.BaseUrl}: configuration {server.ConfigUrl}, version {server.ServedVersion()}, uploads -> {server.UploadFolder}");
        Console.Out.Flush();
        // ReadLine gives null only at end of input; a blank line is an empty string and is skipped
        // below.
        while (Console.ReadLine() is { } line)
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
                continue;
            switch (words[0])
            {
                case "quit":
                    return 0;
                case "recover":
                    server.Recover();
                    Console.WriteLine("every request is answered properly");
                    break;
                case "requests":
                    foreach (var request in server.Requests)
                        Console.WriteLine($"{request.Method} {request.Path} {request.Range} {request.Fault}");
                    break;
                // A missing word or unknown name fails the guard, so the command drops to the
                // default case and prints the help.
                case "fail" when words.Length >= 3 && Enum.TryParse<ServedKind>(words[1], true, out var kind) &&
                                 Enum.TryParse<ServerFault>(words[2], true, out var fault):
                    var times = words.Length > 3 ? int.Parse(words[3], CultureInfo.InvariantCulture) : -1;
                    server.Fail(kind, fault, times);
                    Console.WriteLine($"{kind}: {fault} ({(times < 0 ? "until recover" : times + " times")})");
                    break;
                default:
                    Console.WriteLine("commands: fail KIND FAULT [TIMES] | recover | requests | quit");
                    break;
            }
        }
        // Standard input closed (started in the background): serve until interrupted.
        using var interrupted = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the runtime from ending the process at once, so Wait returns and Main can
            // dispose the server on its way out.
            e.Cancel = true;
            interrupted.Set();
        };
        interrupted.Wait();
        return 0;
    }
}
