/*
 * Tests LoadManager, which keeps loaded assets in slots per owner and type, and BundleManager,
 * which reads the manifest and builds the asset manager that the loads need. Tests put assets into
 * named bundles of a ServiceWorld, start it, then load and read the bundle reference counts to see
 * what was taken and given back. Both managers are reached through static members, so the classes
 * join one xunit collection and do not run in parallel; every test gets a new world and disposes
 * it.
 */
using Loom;
using Loom.Graphics;
using MV.Avg;
using MistyHarbour.Core;
using Xunit;

namespace MistyHarbour.Tests.Services
{
    [Collection(MistyHarbour.Tests.WorldCollection.Name)]
    public sealed class LoadManagerTests : IDisposable
    {
        private readonly ServiceWorld world = new();

        public void Dispose() => world.Dispose();

        private static Texture2D Picture(string name) => new(2, 2, name);

        private void StartWithPictures()
        {
            // Bundle "a" holds a sprite and a texture, so one owner can hold it twice through two
            // slots; "b" holds another sprite to push the first out of its slot. Assets are put in
            // before the start.
            world.Put("a", "UI/a.png", Sprite.FromTexture(Picture("a")))
                .Put("a", "UI/a_tex.png", Picture("a_tex"))
                .Put("b", "UI/b.png", Sprite.FromTexture(Picture("b")));
            world.Start();
        }

        [Fact]
        public void Loading_into_a_held_slot_gives_back_the_old_reference_and_other_types_sit_beside_it()
        {
            StartWithPictures();
            var owner = new AssetUser("page");

            Assert.NotNull(LoadManager.Load<Sprite>("UI/a.png", owner));
            Assert.NotNull(LoadManager.Load<Texture2D>("UI/a_tex.png", owner));
            // Two references from one owner: the Sprite slot and the Texture2D slot.
            Assert.Equal(2, world.Ref("a"));

            Assert.NotNull(LoadManager.Load<Sprite>("UI/b.png", owner));
            // The sprite from "b" took over the Sprite slot, so "a" drops from 2 to 1, the one
            // left being the texture.
            Assert.Equal(1, world.Ref("a"));
            Assert.Equal(1, world.Ref("b"));

            LoadManager.Load<Sprite>("UI/b.png", owner);
            // Loading the same address again must leave the count at 1; a load that took a
            // reference without giving back the old one would show 2.
            Assert.Equal(1, world.Ref("b"));

            LoadManager.Unload(owner);
            // The second unload finds nothing to give back, so the counts must stay at 0.
            LoadManager.Unload(owner);
            Assert.Equal(0, world.Ref("a"));
            Assert.Equal(0, world.Ref("b"));
            var stranger = new AssetUser("never loaded");
            LoadManager.Unload(stranger);
            Assert.Null(LoadManager.HeldAddress<Sprite>(stranger));
            Assert.Equal(0, world.Ref("a"));
        }

        /// <summary>
        /// The first row would resolve to an existing picture and is still refused, so the form of
        /// the address decides, not where it ends up. The others cover a leading parent step, a
        /// rooted path, a drive letter, backslashes and an empty address.
        /// </summary>
        [Theory]
        [InlineData("UI/../UI/a.png")]
        [InlineData("../a.png")]
        [InlineData("/UI/a.png")]
        [InlineData("C:/UI/a.png")]
        [InlineData("UI\\..\\UI\\a.png")]
        [InlineData("")]
        public void An_address_that_would_leave_the_content_is_refused_and_logged(string address)
        {
            StartWithPictures();
            var owner = new AssetUser("page");
            // Fills the slot first, so that the count of 0 at the end shows a release and not
            // merely a load that never happened.
            Assert.NotNull(LoadManager.Load<Sprite>("UI/a.png", owner));

            Assert.Null(LoadManager.Load<Sprite>(address, owner));
            Assert.Contains(ServiceWorld.Lines(LogLevel.Error), e => e.Contains("资源地址无效", StringComparison.Ordinal));
            // Like any load into a held slot, the refused one first gives back what the slot held.
            Assert.Null(LoadManager.HeldAddress<Sprite>(owner));
            Assert.Equal(0, world.Ref("a"));
        }

        [Fact]
        public void Loads_without_an_owner_share_the_common_slot_and_backslashes_read_as_slashes()
        {
            StartWithPictures();
            Assert.NotNull(LoadManager.Load<Sprite>("UI\\a.png"));
            // The address is recorded with forward slashes, whatever form the caller passed.
            Assert.Equal("UI/a.png", LoadManager.HeldAddress<Sprite>(LoadManager.CommonAssetUser!));
            LoadManager.Load<Sprite>("UI/b.png");
            // The second load without an owner lands in the same common slot and so gives back
            // "a".
            Assert.Equal(0, world.Ref("a"));
            Assert.Equal(1, world.Ref("b"));
        }

        [Fact]
        public void A_slot_of_another_type_with_the_same_simple_name_is_given_back_before_it_is_replaced()
        {
            // Both types have the simple name Texture. The counts below show that they compete for
            // one slot of the owner, unlike Sprite and Texture2D, which are held side by side.
            world.Put("a", "One/x", new Twins.One.Texture()).Put("b", "Two/x", new Twins.Two.Texture());
            world.Start();
            var owner = new AssetUser("twins");

            Assert.NotNull(LoadManager.Load<Twins.One.Texture>("One/x", owner));
            Assert.NotNull(LoadManager.Load<Twins.Two.Texture>("Two/x", owner));

            Assert.Equal(0, world.Ref("a"));
            Assert.Equal(1, world.Ref("b"));
        }

        [Fact]
        public void Without_an_asset_manager_loads_give_none_once_logged_and_record_nothing()
        {
            // The world is never started here, so there is no asset manager.
            var owner = new AssetUser("early");
            Assert.Null(LoadManager.Load<Sprite>("UI/a.png", owner));
            Assert.Null(LoadManager.Load<Sprite>("UI/b.png"));

            // Two loads, one with an owner and one without, leave a single line between them.
            Assert.Single(ServiceWorld.AllLines(), line => line.Contains("资源管理器不存在"));
            Assert.Null(LoadManager.HeldAddress<Sprite>(owner));
            Assert.False(LoadManager.TaskDic.ContainsKey(owner));
        }

        [Fact]
        public void Without_a_common_owner_an_ownerless_load_gives_none_once_logged()
        {
            StartWithPictures();
            // Cleared after the start, since the tests above find a common owner in place once the
            // world runs.
            LoadManager.CommonAssetUser = null;

            Assert.Null(LoadManager.Load<Sprite>("UI/a.png"));
            Assert.Null(LoadManager.Load<Sprite>("UI/b.png"));

            Assert.Single(ServiceWorld.AllLines(), line => line.Contains("公共资源使用者不存在"));
            Assert.Equal(0, world.Ref("a"));
        }

        [Fact]
        public void A_missing_address_is_recorded_and_its_release_does_nothing()
        {
            StartWithPictures();
            var owner = new AssetUser("page");
            Assert.Null(LoadManager.Load<Sprite>("UI/none.png", owner));
            // The failed load still occupies the slot, so the later unload meets a record with no
            // asset behind it and must cope with that.
            Assert.Equal("UI/none.png", LoadManager.HeldAddress<Sprite>(owner));
            LoadManager.Unload(owner);
            Assert.Null(LoadManager.HeldAddress<Sprite>(owner));
            Assert.Null(LoadManager.GetTask<Sprite>(null));
            // With a null user nothing follows the equals sign, hence the match on the end of the
            // line.
            Assert.Contains(ServiceWorld.AllLines(), line => line.EndsWith("Cant get task when user=", StringComparison.Ordinal));
        }
    }

    [Collection(MistyHarbour.Tests.WorldCollection.Name)]
    public sealed class BundleManagerTests : IDisposable
    {
        private readonly ServiceWorld world = new();

        public void Dispose() => world.Dispose();

        [Fact]
        public void The_version_is_pending_before_a_start_and_the_manifest_version_after()
        {
            Assert.Equal("正在获取中", BundleManager.GetResVersion());
            var fired = 0;
            // Subscribed before the start, because the event is raised during it.
            EventCenter.Subscribe(EventDefine.GetResVersion, () => fired++);
            world.Put("a", "UI/a.png", new Texture2D(1, 1)).Start(version: "3.14");

            Assert.Equal("3.14", BundleManager.GetResVersion());
            Assert.Equal(1, fired);
            Assert.True(BundleManager.bundleMode);
            Assert.False(BundleManager.UseHotShiftMode);
            Assert.Equal(2, BundleManager.Channel);
            Assert.NotNull(BundleManager.instance!.assetManager);
        }

        [Fact]
        public void Hot_update_mode_without_a_sandbox_manifest_builds_no_manager_records_no_version_and_still_announces()
        {
            var fired = 0;
            EventCenter.Subscribe(EventDefine.GetResVersion, () => fired++);
            world.Put("a", "UI/a.png", new Texture2D(1, 1)).Start(useHotShiftMode: true);

            Assert.Null(BundleManager.instance!.assetManager);
            // The version is now null, no longer the pending text, so callers must expect three
            // outcomes: pending, null and a real version.
            Assert.Null(BundleManager.GetResVersion());
            Assert.Equal(1, fired);
            Assert.Contains(ServiceWorld.Lines(LogLevel.Error), line => line.Contains("热更新模式异常"));
            // Without an asset manager a load gives null even though the bundle was put into the
            // world.
            Assert.Null(LoadManager.Load<Texture2D>("UI/a.png"));
        }

        [Fact]
        public async Task A_broken_manifest_is_logged_with_no_version_and_no_announcement()
        {
            var fired = 0;
            EventCenter.Subscribe(EventDefine.GetResVersion, () => fired++);
            world.Put("a", "UI/a.png", new Texture2D(1, 1)).Start();
            // The first start leaves a working content folder; overwriting its manifest breaks
            // just that one input for the second manager.
            File.WriteAllText(Path.Combine(world.Streaming, Morvell.Asset.Manifest.FileName), "{ not json");
            // The good start has already raised the event, so the count is reset to measure the
            // second Init alone.
            fired = 0;
            var again = new BundleManager { SettingsFolder = Path.Combine(world.Streaming, "Settings"), StreamingPath = world.Streaming, PersistentPath = world.Host.PersistentFolder };
            await again.Init(ServiceWorld.Prefix);

            // Read from the new instance, since the static members could still reflect the earlier
            // start.
            Assert.Null(again.assetManager);
            Assert.Null(again.resVersion);
            Assert.Equal(0, fired);
            Assert.Contains(ServiceWorld.Lines(LogLevel.Error), line => line.Contains("JsonException"));
        }
    }
}

namespace MistyHarbour.Tests.Services.Twins.One
{
    /// <summary>A type whose simple name another namespace uses too.</summary>
    internal sealed class Texture;
}

namespace MistyHarbour.Tests.Services.Twins.Two
{
    /// <summary>
    /// Shares its simple name with the type in the other namespace, which is what makes the two
    /// meet in one slot.
    /// </summary>
    internal sealed class Texture;
}
