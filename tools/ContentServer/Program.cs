using System.Globalization;

namespace ContentServer;

/// <summary>
/// ContentServer SERVED_FOLDER [--port 8780] [--uploads FOLDER]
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
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port" && i + 1 < args.Length)
                port = int.Parse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture);
            else if (args[i] == "--uploads" && i + 1 < args.Length)
                uploads = args[++i];
            else
                positional.Add(args[i]);
        }
        if (positional.Count != 1 || !File.Exists(Path.Combine(positional[0], "manifest.json")))
        {
            Console.Error.WriteLine("usage: ContentServer SERVED_FOLDER [--port 8780] [--uploads FOLDER]  (a folder built with ContentBuilder --server)");
            return 2;
        }
        using var server = new LocalContentServer(positional[0], uploads, port);
        Console.WriteLine($"content server on {server.BaseUrl}: configuration {server.ConfigUrl}, version {server.ServedVersion()}, uploads -> {server.UploadFolder}");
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
        return 0;
    }
}
