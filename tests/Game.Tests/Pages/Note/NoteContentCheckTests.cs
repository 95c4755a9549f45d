/*
 * Runs the notebook check on the real content, which has to pass, and on a small notebook written
 * to a temporary folder with four mistakes in it. The messages are compared whole.
 */
using MistyHarbour.Pages.Note;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Note;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class NoteContentCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_notebook_passes() => Assert.Empty(new NoteContentCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));

    [Fact]
    public void A_notebook_with_bad_places_missing_pictures_repeated_ids_or_no_clues_fails()
    {
        // Only a.png is written, so b.png is the one missing picture. An empty file is enough
        // here, as no fault is expected for it.
        content.Write("AvgStory/Role/a.png", "");
        content.Write("Note.asset", """
            { "$type": "NoteConfigData", "NoteConfigDataHub": {
              "NoteRoleDataList": [ { "Id": "a", "iconPath": "a.png", "iconPos": "1;2;3" }, { "Id": "a", "iconPath": "b.png", "iconPos": "1,5;2" } ],
              "NoteClueDataList": [] } }
            """);

        var faults = new NoteContentCheck().Check(content.Path);

        // The exact count shows that the good first entry, with its place "1;2;3", adds no fault
        // beyond the four named below.
        Assert.Equal(4, faults.Count);
        Assert.Contains("Note.asset: the person \"a\" has the picture place \"1,5;2\", not three numbers separated by \";\"", faults);
        Assert.Contains("Note.asset: the picture AvgStory/Role/b.png of \"a\" does not exist", faults);
        Assert.Contains("Note.asset: the id \"a\" is used twice among the people", faults);
        Assert.Contains("Note.asset: the list of clues is empty", faults);
    }
}
