namespace MistyHarbour.MiniGames.Tubes;

/// <summary>Picture pages flipped on by taps; solved when every page shows its target picture at once.</summary>
public sealed class FlipBookGame : TargetPartsGame<FlipBookPage>
{
    public List<FlipBookPage> bookList = new();

    public override string GameName => GameNames.FlipBookGame;

    protected override List<FlipBookPage> Parts => bookList;
}
