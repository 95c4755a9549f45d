/*
 * Checks two decisions of the application: which folder holds its persistent data, and which
 * addresses may be passed to the system. Both are tested through values or delegates handed in, so
 * no environment variable is changed and no browser is opened.
 */
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class ApplicationTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Data_folder_comes_from_the_option_then_the_environment_then_the_user_folder()
    {
        // The variable's value is handed in: the process's own stays the run folder for the tests beside this one.
        Assert.Equal("/tmp/x1", Application.ResolvePersistentDataPath(["game", "--data-dir", "/tmp/x1"], "/tmp/from-env"));
        // The option is accepted as two arguments or joined with an equals sign, and both forms
        // win over the environment value.
        Assert.Equal("/tmp/x2", Application.ResolvePersistentDataPath(["--data-dir=/tmp/x2"], "/tmp/from-env"));
        Assert.Equal("/tmp/from-env", Application.ResolvePersistentDataPath(["game"], "/tmp/from-env"));
        Assert.EndsWith(Application.ProductFolderName, Application.ResolvePersistentDataPath(["game"], null));
        // A blank environment value counts as not set, just as null does.
        Assert.EndsWith(Application.ProductFolderName, Application.ResolvePersistentDataPath(["game"], " "));
    }

    [Theory]
    [InlineData("https://example.org/help", true)]
    [InlineData("http://example.org/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    public void Only_web_addresses_reach_the_system_opener(string url, bool opened)
    {
        var handed = new List<string>();
        Application.UrlOpener = u =>
        {
            handed.Add(u);
            return true;
        };
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, handed.Count);
    }
}
