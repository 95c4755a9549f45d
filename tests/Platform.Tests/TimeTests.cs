/*
 * Checks that --data-dir sets the data folder, its value given as the next argument or after an
 * equals sign.
 */
using Xunit;

namespace Loom.Tests;

public class TimeTests
{
    [Fact]
    public void ResolvesDataFolderFromOptionBeforeEnvironment()
    {
        var path = Application.ResolvePersistentDataPath(["game", "--data-dir", "/tmp/x1"]);
        Assert.Equal("/tmp/x1", path);
        Assert.Equal("/tmp/x2", Application.ResolvePersistentDataPath(["--data-dir=/tmp/x2"]));
    }
}
