using Loom;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// The flat's door by the entry, walked up to from where the tide channel leaves the player: the first E, pressed
    /// on the frame its prompt comes up and with the walk still held, is the one that opens it.
    /// </summary>
    [Fact]
    public void The_flats_hall_door_takes_the_first_E_as_its_prompt_comes_with_the_walk_still_held()
    {
        StartTheWalk("side-flat-first-e");
        IntoTheFlat();
        var button = PromptOf(InRoom("HallDoor"));
        var player = Walk!.CurMap!.GetPlayer()!;
        var key = InRoom("HallDoor").RectTransform!.AnchoredPosition.X < player.Visual.PosX ? Key.A : Key.D;
        Driver.KeyDown(key);
        try
        {
            Host.StepUntil(() => IsShown(button), "the hall door's prompt", 60 * 20);
            Driver.PressKey(Key.E);
        }
        finally
        {
            Driver.KeyUp(key);
        }
        ReadUntil(() => Driver.IsShown(OwnerHomeLine), "the key in the front door after the first E");
    }
}
