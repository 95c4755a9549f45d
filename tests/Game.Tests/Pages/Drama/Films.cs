using System.IO.Compression;
using MistyHarbour.Boot;
using Loom.Media.Video;

namespace MistyHarbour.Tests.Pages.Drama;

/// <summary>Films for the playback tests: the demo's films packed from their frames, and one whose only frame does not decode.</summary>
internal static class Films
{
    public static VideoClip Bell() => Shipped("harbour_bell");

    public static VideoClip Dawn() => Shipped("harbour_dawn");

    private static VideoClip Shipped(string name)
    {
        var folder = Path.Combine(ContentLocator.FindRoot()!, "Videos", name + ".frames");
        return VideoClip.Read(VideoBuilder.Pack(folder, 12, null, name)!, name)!;
    }

    /// <summary>A clip that reads but never prepares: its frame is not a picture.</summary>
    public static VideoClip Broken()
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, VideoClip.DocumentName, """{ "name": "broken", "frameRate": 12, "width": 4, "height": 4, "frames": ["f0.png"] }"""u8.ToArray());
            Write(zip, "f0.png", "not a picture"u8.ToArray());
        }
        return VideoClip.Read(output.ToArray(), "broken")!;
    }

    private static void Write(ZipArchive zip, string name, byte[] bytes)
    {
        using var s = zip.CreateEntry(name).Open();
        s.Write(bytes);
    }
}
