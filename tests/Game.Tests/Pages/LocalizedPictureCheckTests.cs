/*
 * Runs LocalizedPictureCheck on the real content and on a small copy that a test may damage. The
 * constructor copies the language pictures and the title page's prefab into a temporary folder,
 * keeping their relative paths, since the check reports faults by those paths. Each theory case
 * then deletes or adds one picture in the copy and looks for the fault at the expected address.
 * Dispose removes the copy.
 */
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>The title page with the language pictures it shows, copied from the game's content.</summary>
public sealed class LocalizedPictureCheckTests : IDisposable
{
    private const string Pictures = "UIRes/LocalizerUIRes";
    private readonly TempFolder content = new();

    public LocalizedPictureCheckTests()
    {
        var source = ContentLocator.FindRoot()!;
        var files = Directory.GetFiles(Path.Combine(source, Pictures), "*", SearchOption.AllDirectories).Append(Path.Combine(source, "PageView", "StartPage.prefab"));
        foreach (var file in files)
        {
            var target = content.File(Path.GetRelativePath(source, file));
            // File.Copy does not create folders, so the target's folder is made first;
            // CreateDirectory does nothing when it already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_pictures_pass()
    {
        Assert.Empty(new LocalizedPictureCheck().Check(ContentLocator.FindRoot()!));
        // The untouched copy has to pass too, otherwise a fault in the theory below could come
        // from the copying and not from the changed picture.
        Assert.Empty(new LocalizedPictureCheck().Check(content.Path));
    }

    /// <summary>
    /// Deleting the Japanese picture is reported twice, at the page that uses it and at the missing
    /// file. Adding a picture only in English is reported at the Chinese and at the Japanese path.
    /// </summary>
    [Theory]
    [InlineData("Japanese/title_pennant.png", null, "PageView/StartPage.prefab", "the localised picture \"title_pennant\" has no UIRes/LocalizerUIRes/Japanese/title_pennant.png")]
    [InlineData("Japanese/title_pennant.png", null, "UIRes/LocalizerUIRes/Japanese/title_pennant.png", "the localised picture \"title_pennant\" of another language is missing here")]
    [InlineData(null, "English/night_badge.png", "UIRes/LocalizerUIRes/ChineseSimplified/night_badge.png", "the localised picture \"night_badge\" of another language is missing here")]
    [InlineData(null, "English/night_badge.png", "UIRes/LocalizerUIRes/Japanese/night_badge.png", "the localised picture \"night_badge\" of another language is missing here")]
    public void A_picture_missing_in_one_language_fails_where_it_is_missing(string? deleted, string? added, string address, string fault)
    {
        if (deleted != null)
            File.Delete(content.File(Path.Combine(Pictures, deleted)));
        // Any existing picture serves as the source, since the cases concern only which file names
        // exist.
        if (added != null)
            File.Copy(content.File(Path.Combine(Pictures, "English", "title_pennant.png")), content.File(Path.Combine(Pictures, added)));

        var faults = new LocalizedPictureCheck().Check(content.Path);

        Assert.Contains(faults, f => f.StartsWith(address, StringComparison.Ordinal) && f.Contains(fault, StringComparison.Ordinal));
        // English has its picture in each case, so no fault may point there.
        Assert.DoesNotContain(faults, f => f.Contains("English/", StringComparison.Ordinal));
    }
}
