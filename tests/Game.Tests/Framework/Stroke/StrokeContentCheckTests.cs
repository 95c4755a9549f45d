/*
 * Runs the stencil content check over the shipped content and over a temporary folder of good and
 * broken files. Check takes a root folder and returns one text per fault, starting with the file's
 * path relative to that root, so an empty result means the content passed.
 */
using MistyHarbour.Tests.Support;
using Loom;
using Loom.Headless;
using Vesk.Stroke;
using Xunit;
using static MistyHarbour.Tests.Framework.Stroke.StencilFixture;

namespace MistyHarbour.Tests.Framework.Stroke;

[Collection(WorldCollection.Name)]
public sealed class StrokeContentCheckTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly TempFolder content = new();

    public StrokeContentCheckTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
        Log.EchoToConsole = true;
    }

    private void Put(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(content.Path, "Boards"));
        File.WriteAllText(Path.Combine(content.Path, "Boards", name), text);
    }

    [Fact]
    public void The_shipped_stencils_load_as_the_board_reads_them()
    {
        Assert.Empty(new StrokeContentCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));
        // Without this the check above would also pass if no stencil file were found at all.
        Assert.NotEmpty(Directory.GetFiles(MistyHarbour.Boot.ContentLocator.FindRoot()!, "*" + StrokeContentCheck.FILE_SUFFIX, SearchOption.AllDirectories));
    }

    [Fact]
    public void Stencils_the_board_refuses_or_whose_pictures_do_not_decode_fail_with_their_file()
    {
        Put("good.stencil.txt", Json(Polyline(0, 0, 10, 0)));
        Put("one_point.stencil.txt", Json(Polyline(0, 0)));
        var notPicture = Convert.ToBase64String("not a picture"u8.ToArray());
        // The replacement text is valid Base64, so the fault lies in decoding the picture. Replace
        // must find exactly the picture that the fixture wrote; if size or colour drift apart,
        // nothing is swapped and the fault count drops to one.
        Put("blank.stencil.txt", Json(Polyline(0, 0, 10, 0)).Replace(Base64Picture(Size, Size, new Color(0.3f, 0.6f, 0.9f, 1)), notPicture, StringComparison.Ordinal));
        Put("other.txt", "not a stencil");

        var faults = new StrokeContentCheck().Check(content.Path);

        // The good stencil and the file with another ending add no fault. The two faults come in
        // file name order, with forward slashes in their paths.
        Assert.Equal(2, faults.Count);
        Assert.StartsWith("Boards/blank.stencil.txt: strokes[0].tex", faults[0], StringComparison.Ordinal);
        Assert.StartsWith("Boards/one_point.stencil.txt: ", faults[1], StringComparison.Ordinal);
        Assert.Contains("1 个点", faults[1], StringComparison.Ordinal);
    }
}
