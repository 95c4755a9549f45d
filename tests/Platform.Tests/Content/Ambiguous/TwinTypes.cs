namespace Loom.Tests.Content.North
{
    /// <summary>Shares its short name with the one in South, so content must name it in full.</summary>
    public sealed class Beacon : Component
    {
    }
}

namespace Loom.Tests.Content.South
{
    public sealed class Beacon : Component
    {
    }
}
