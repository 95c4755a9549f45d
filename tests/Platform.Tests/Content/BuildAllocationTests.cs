using Loom.Content;
using Xunit;

namespace Loom.Tests.Content;

/// <summary>
/// What a template's build allocates for every value it reads: the value's path and nothing else for the path,
/// and a member's "Type.Member" label made once with the member rather than at each read.
/// </summary>
public class BuildAllocationTests
{
    private static long Allocated(Func<string> make)
    {
        make();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var made = make();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(made);
        return bytes;
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("$type")]
    [InlineData("icon_2")]
    [InlineData("anchoredPosition")]
    public void A_values_path_allocates_only_the_path_itself(string key)
    {
        const string path = "$.children[2].components[0]";
        Assert.Equal(path + "." + key, JsonPaths.Key(path, key));
        Assert.Equal(Allocated(() => string.Concat(path, ".", key)), Allocated(() => JsonPaths.Key(path, key)));
    }

    [Fact]
    public void A_members_label_is_made_once()
    {
        var member = SerializedMembers.Of(typeof(LampRecord)).Find("title", out _)!;
        Assert.Equal("LampRecord.title", member.Label);
        Assert.Equal(0, Allocated(() => member.Label));
    }
}
