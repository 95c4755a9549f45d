/*
 * Checks what a PlayerStateDisplayer shows for a given role and power value. The test builds the
 * display by hand on a headless host, fills a PlayerData store, steps the host once and then calls
 * RefreshView with a FlowCtrl carrying that store.
 */
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Pages;
using Xunit;

namespace MistyHarbour.Tests.Pages;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PlayerStateDisplayerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    /// <summary>
    /// The echo switch is static and outlives the fixture, so Dispose turns it on again for
    /// whatever runs next.
    /// </summary>
    public PlayerStateDisplayerTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// Power 1 lights the first icon and power 2 both; the last row gives another role full power
    /// to show that the role decides first.
    /// </summary>
    [Theory]
    [InlineData("mo", 0f, true, false, false)]
    [InlineData("mo", 1f, true, true, false)]
    [InlineData("mo", 2f, true, true, true)]
    [InlineData("yue", 2f, false, false, false)]
    public void Only_the_hero_shows_sanity_and_power(string role, float power, bool slider, bool icon1, bool icon2)
    {
        var o = SceneObject.CreateUI("State", SceneObject.CreateUI("Canvas"));
        var display = o.AddComponent<PlayerStateDisplayer>();
        display.roleName = SceneObject.CreateUI("Name", o).AddComponent<Label>();
        display.sanSlider = SceneObject.CreateUI("San", o).AddComponent<Slider>();
        display.powerIcon1 = SceneObject.CreateUI("Power1", o);
        display.powerIcon2 = SceneObject.CreateUI("Power2", o);
        var store = new PlayerData();
        store.SetString(FlowKeys.CurRole, role);
        store.SetFloat("san", 64);
        store.SetFloat(FlowKeys.PlayerPowerKey, power);
        host.Step();

        display.RefreshView(new FlowCtrl { playerData = store });

        Assert.Equal(slider, display.sanSlider.SceneObject.ActiveSelf);
        // The stored san of 64 reads as 0.64 on the slider, a hundredth of it.
        if (slider)
            Assert.Equal(0.64f, display.sanSlider.Value, 3);
        Assert.Equal(icon1, display.powerIcon1.ActiveSelf);
        Assert.Equal(icon2, display.powerIcon2.ActiveSelf);
        Assert.Equal(MistyHarbour.Story.Roles.RoleManager.GetRole(role).displayName, display.roleName.Text);
    }
}
