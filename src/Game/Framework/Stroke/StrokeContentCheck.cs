/*
 * Turns a content scan into a list of fault messages, each led by its file's address: a file is
 * parsed as a stencil first, and only if that succeeds is its JSON walked again for pictures that
 * fail to decode.
 */
using Loom.Content;
using System.Text.Json.Nodes;
using Loom.Graphics;

namespace Vesk.Stroke;

/// <summary>
/// The content build's check of stroke stencils (files named "*.stencil.txt"): each is read as the board reads it,
/// and every picture in it must decode, since the board would otherwise show an 8 by 8 stand-in.
/// </summary>
public sealed class StrokeContentCheck : ContentCheck
{
    public const string FILE_SUFFIX = ".stencil.txt";

    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        // The match is ordinal, so a name ending in ".Stencil.txt" is passed over.
        foreach (var address in content.Files.Addresses.Where(a => a.EndsWith(FILE_SUFFIX, StringComparison.Ordinal)))
        {
            var file = content.Files.FullPath(address);
            try
            {
                var text = File.ReadAllText(file);
                // Called only for its exceptions; it must come before the picture walk, which
                // dereferences keys without null checks. A throw here costs this file its picture
                // check, but the loop goes on to the next.
                StrokeStencilData.Parse(text);
                faults.AddRange(UndecodablePictures(JsonNode.Parse(text)!).Select(p => address + ": " + p + " 不是 PNG 或 JPEG 图片"));
            }
            catch (InvalidDataException e)
            {
                faults.Add(address + ": " + e.Message);
            }
            catch (IOException e)
            {
                faults.Add(address + ": " + e.Message);
            }
        }
        return faults;
    }

    private static IEnumerable<string> UndecodablePictures(JsonNode document)
    {
        if (!Decodes(document[StrokeStencilData.STENCIL_KEY]))
            yield return StrokeStencilData.STENCIL_KEY;
        var strokes = document[StrokeStencilData.STROKES_KEY]!.AsArray();
        for (var i = 0; i < strokes.Count; i++)
        {
            // A stroke's picture is optional, so a missing or empty one is no fault, unlike the
            // stencil's above. Indexes count from zero: the third stroke is reported as [2].
            var tex = strokes[i]![StrokeStencilData.PATH_KEY]![StrokeStencilData.TEX_KEY];
            if (tex != null && tex.GetValue<string>().Length > 0 && !Decodes(tex))
                yield return StrokeStencilData.STROKES_KEY + "[" + i + "]." + StrokeStencilData.TEX_KEY;
        }
    }

    private static bool Decodes(JsonNode? base64) =>
        base64 != null && Texture2D.Decode(Convert.FromBase64String(base64.GetValue<string>())) != null;
}
