namespace MistyHarbour.MiniGames.Tubes;

/// <summary>Test tubes tapped up level by level; solved when every tube stands at its target level at once.</summary>
public sealed class TubeGroupGame : TargetPartsGame<TubeItem>
{
    public List<TubeItem> tubeList = new();

    public override string GameName => GameNames.TubeGroupGame;

    protected override List<TubeItem> Parts => tubeList;
}
