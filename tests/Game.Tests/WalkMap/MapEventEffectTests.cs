/*
 * Runs figure, notice and save commands on the real page and checks what they leave on the
 * animator, the notice view and the automatic save. Each test starts in the fixture room with a
 * new WalkWorld, which the constructor enters and Dispose closes. The save tests read the file
 * back through SaveLoadManager, so they check what was written and not only the live store.
 */
using MistyHarbour.Pages;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Story.Save;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>What the figure, notice and save commands of the map-event table leave behind, on the real page.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MapEventEffectTests : IDisposable
{
    private readonly WalkWorld world = new();

    public MapEventEffectTests() => world.Enter(WalkWorld.FixtureRoom);

    public void Dispose() => world.Dispose();

    private static Loom.Animation.Animator Animator => WalkWorld.Player.Animator!;

    /// <summary>
    /// For a bool, true and 1 count as true, and yes is false without an error. An int or float
    /// that does not parse, or an unknown type such as colour, must leave the parameter alone and
    /// log its text.
    /// </summary>
    public static TheoryData<string, string, float?, string?> AnimatorCommands => new()
    {
        // command, parameter, value read back (bools as 0/1; none: unchanged), error line
        { "PlayerAnimatorCtrl_bool_IsWatching_true", "IsWatching", 1f, null },
        { "PlayerAnimatorCtrl_bool_IsWatching_1", "IsWatching", 1f, null },
        { "PlayerAnimatorCtrl_bool_IsWatching_yes", "IsWatching", 0f, null },
        { "PlayerAnimatorCtrl_int_Face_3", "Face", 3f, null },
        { "PlayerAnimatorCtrl_int_Face_three", "Face", null, "HandleAnimatorCtrl: int_Face_three parse failed!" },
        { "PlayerAnimatorCtrl_float_MoveSpeed_1.5", "MoveSpeed", 1.5f, null },
        { "PlayerAnimatorCtrl_float_MoveSpeed_1,5", "MoveSpeed", null, "HandleAnimatorCtrl: float_MoveSpeed_1,5 parse failed!" },
        { "PlayerAnimatorCtrl_colour_Face_3", "Face", null, "unhandled animatorCtrlData: colour_Face_3" },
    };

    [Theory]
    [MemberData(nameof(AnimatorCommands))]
    public void An_animator_command_sets_the_players_parameter_and_a_bad_one_says_so(string command, string parameter, float? value, string? error)
    {
        // Brings the three parameter types to one float, so that each row can be compared in the
        // same way.
        float Read() => parameter switch
        {
            "IsWatching" => Animator.GetBool(parameter) ? 1f : 0f,
            "Face" => Animator.GetInteger(parameter),
            _ => Animator.GetFloat(parameter),
        };
        Animator.SetBool("IsWatching", false);
        Animator.SetInteger("Face", 0);
        world.Host.Step();
        // Read after the reset and a frame, as the value a failed command must leave unchanged;
        // MoveSpeed is not reset, so its row depends on this reading.
        var before = Read();

        world.Run(command + ";SetFloat_After_1");

        Assert.Equal(value ?? before, Read());
        Assert.Equal(1f, world.Store.GetFloat("After")); // the next command ran at once
        // Case is ignored because the two error texts spell it differently: HandleAnimatorCtrl and
        // animatorCtrlData.
        if (error == null)
            Assert.DoesNotContain(WalkWorld.Errors, e => e.Contains("animatorCtrl", StringComparison.OrdinalIgnoreCase));
        else
            Assert.Contains(WalkWorld.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_contact_notice_shows_the_contact_in_the_chat_notice_and_holds_the_queue_until_it_has_gone()
    {
        var page = WalkWorld.Page;
        page.AddMapEvent("PlayAddContactNotice_role_mo;SetFloat_After_1");
        world.Host.Step(3);
        // The notice must be on top before its view is read, since the cast below needs the page
        // to exist.
        world.Pages.WaitOnTop(PageViewData.NoticeView);

        var notice = (NoticeView)PageViewData.NoticeView.pageView!;
        Assert.True(page.IsShowNotice);
        Assert.Equal(NoticeView.NoticeTypeChat, notice.IconType);
        Assert.StartsWith("新增联系人：", notice.noticeText!.Text, StringComparison.Ordinal);
        Assert.Equal(0f, world.Store.GetFloat("After"));

        // Nothing is clicked here: the notice has to leave by itself within 900 frames, and only
        // then does the next command run.
        world.Host.StepUntil(() => world.Store.GetFloat("After") == 1f, "the notice to go", 900);
        Assert.False(page.IsShowNotice);
    }

    [Fact]
    public void Saving_on_the_walk_writes_the_room_and_the_place_to_the_automatic_save_without_its_time()
    {
        // Walking right for half a second gives a place other than 0, so the saved position cannot
        // match by default.
        world.Driver.KeyDown(Loom.Key.D);
        world.Host.StepSeconds(0.5);
        world.Driver.KeyUp(Loom.Key.D);
        world.Host.Step();
        var place = WalkWorld.Player.Visual.PosX;
        Assert.NotEqual(0f, place);
        world.Store.SetFloat("Oil", 3);

        world.Run("SaveProgress");

        var saved = SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName);
        Assert.Equal(3f, saved.GetFloat("Oil"));
        Assert.Equal(WalkWorld.FixtureRoom, saved.GetString(WalkGameUtil.WalkMapDataKey));
        // With this flag in the save, loading puts the player at the saved place and not at a
        // start point.
        Assert.True(saved.GetBool(WalkGameUtil.OverrideWalkMapPosKey));
        Assert.Equal(place, saved.GetFloat(WalkGameUtil.WalkMapPlayerPosKey));
        Assert.True(saved.GetBool(WalkGameUtil.WalkMapPlayerDirKey));
        // The automatic save carries no save time, yet it still becomes the last active save file.
        Assert.False(saved.HasStringKey(SaveLoadManager.SaveTimeKey));
        Assert.Equal(SaveLoadManager.DefaultSaveFileName, SaveLoadManager.GetLastActiveSaveFileName());
        Assert.Contains("走图中保存，添加当前地图+人物位置信息", MistyHarbour.Tests.Services.ServiceWorld.Lines(Loom.LogLevel.Info));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Saving_on_the_walk_says_saved_only_when_the_save_was_written(bool writable)
    {
        // A glide of the tip's width from 0 to 1; whether its tween exists afterwards tells if the
        // page showed it.
        var tip = Loom.SceneObject.CreateUI("SavedTip", WalkWorld.Page.SceneObject).AddComponent<MistyHarbour.Toolkit.Motion.GlideHelper>();
        tip.tweenTarget = MistyHarbour.Toolkit.Motion.TweenTarget.LocalScaleX;
        tip.startFloatValue = 0f;
        tip.targetFloatValue = 1f;
        tip.duration = 1f;
        WalkWorld.Page.autoSaveTip = tip;
        // A folder where the automatic save would go: the write cannot replace it.
        if (!writable)
            Directory.CreateDirectory(SaveLoadManager.PathOf(SaveLoadManager.DefaultSaveFileName));

        world.Run("SaveProgress");

        Assert.Equal(writable, tip.RunningTween != null);
        // With the folder in the way, loading still returns data, but without the version key that
        // a written save carries.
        Assert.Equal(writable, SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName).HasStringKey(SaveLoadManager.SaveDataVersionKey));
    }
}
