/*
 * Checks that static engine state does not leak from one world into the next. A table gives, for
 * each holder of state, an action that dirties it and a check that it is clean; the tests dirty,
 * dispose the host, create a new one and then check. Further tests cover holders registered late,
 * a reset that throws, and the order of the tear-down. The last test searches the engine's
 * assembly by reflection, so a class that gains static state without registering a reset fails
 * unless its field is listed with a reason.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Loom.Audio;
using Loom.Content;
using Loom.Headless;
using Loom.Rendering.Targets;
using Loom.Storage;
using Loom.Text;
using Loom.Tweening;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class EngineStateTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the tests replace the host halfway; the one that stands here at the
    /// end is the one disposed.
    /// </summary>
    private HeadlessHost host = HeadlessHost.Create();

    /// <summary>
    /// Several tests log errors on purpose. The echo setting is listed below as not being engine
    /// state, so it must be put back by hand in the dispose method.
    /// </summary>
    public EngineStateTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    private sealed class Probe : Component
    {
    }

    /// <summary>
    /// A routine that never ends, so that only a reset can bring the scheduler's count back to
    /// zero.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    private sealed class SilentAudio : IAudioBackend
    {
        public string Name => "test";
        public void Update(IReadOnlyList<AudioVoice> voices, double realDeltaSeconds) { }
        public void VoiceEnded(AudioVoice voice) { }
        public void Dispose() { }
    }

    /// <summary>
    /// Static because the table's lambdas are static too and cannot reach a test instance. The task
    /// is kept here so that the check can see whether the wait begun in the old world was
    /// cancelled.
    /// </summary>
    private static Task? pendingWait;
    private static int frameEndedCalls;
    private static int leakedLines;

    /// <summary>For each holder: how a test dirties it, and what a fresh world must show.</summary>
    private static readonly Dictionary<string, (Action Dirty, Func<bool> IsClean)> Holders = new()
    {
        ["scene tree"] = (() => new SceneObject("left over").AddComponent<Probe>(), () => World.RootObjects.Count == 0),
        ["scenes"] = (() => World.RegisterScene("left over", () => { }), () => World.LoadSceneAsync("left over") == null),
        ["routines"] = (() => new SceneObject("r").AddComponent<Probe>().StartRoutine(Forever()), () => Scheduler.Count == 0),
        ["time"] = (() => { Time.TimeScale = 0.5f; Engine.Step(0.1); }, () => Time.FrameCount == 0 && Time.TimeScale == 1 && Time.UnscaledTime == 0 && Time.DeltaTime == 0),
        ["input"] = (() => { Input.SetKey(Key.A, true); Input.PointerPresent = false; Engine.Step(0.1); },
            () => { Engine.Step(0.1); return !Input.GetKey(Key.A) && Input.PointerPresent; }),
        ["loop tasks"] = (() => { pendingWait = LoopTasks.WaitUntil(() => false); LoopTasks.Context.Post(_ => { }, null); LoopTasks.Context.SendTimeout = TimeSpan.FromSeconds(1); },
            () => pendingWait!.IsCanceled && LoopTasks.Context.Pending == 0 && LoopTasks.Context.SendTimeout == LoopSynchronizationContext.DefaultSendTimeout),
        ["engine hooks"] = (() => { Engine.FrameStarted += () => frameEndedCalls++; Engine.FrameEnded += () => frameEndedCalls++; Engine.DrawHandler = () => { }; },
            () => { frameEndedCalls = 0; Engine.Step(0.1); return frameEndedCalls == 0 && Engine.DrawHandler == null; }),
        ["prefs"] = (() => Prefs.SetInt("left over", 1), () => !Prefs.HasKey("left over")),
        ["file hooks"] = (() => AtomicFile.BeforeReplace = _ => throw new IOException(), () => AtomicFile.BeforeReplace == null),
        ["log"] = (() => { Log.Error("left over"); Log.Enabled = false; Log.Written += _ => leakedLines++; },
            () => !Log.Entries.Any(e => e.Message == "left over") && Log.Enabled && NoListenerLeft()),
        ["focus"] = (() => { Application.RunInBackground = false; Application.ReportFocus(false); Engine.Step(0.1); },
            () => Application.RunInBackground && Application.IsFocused),
        ["application"] = (() => { Application.Quit(); Screen.SetBorderlessFullScreen(); Application.IsEditor = true; Application.DeviceLanguage = "xx"; Application.OpenUrl("https://example.com/"); },
            () => !Application.QuitRequested && Screen.Mode == WindowMode.Windowed && !Application.IsEditor
                && Application.DeviceLanguage != "xx" && Application.LastOpenedUrl == null),
        ["audio"] = (() => { AudioSystem.UseBackend(new SilentAudio()); AudioListener.Volume = 0.2f; AudioListener.Paused = true; },
            () => AudioSystem.Backend is HeadlessAudioBackend && AudioListener.Volume == 1 && !AudioListener.Paused),
        ["rendering"] = (() => { RenderBackend.Current = new CountingBackend(); RenderTargetPool.GetTemporary(4, 4); ImmediateDraw.Begin(new RenderTarget(2, 2)); },
            () => RenderBackend.Current is CpuRenderBackend && RenderTargetPool.LentCount == 0 && ImmediateDraw.ActiveTarget == null),
        ["physics"] = (() => { Loom.Physics2D.Physics2D.FixedDeltaTime = 0.5f; Loom.Physics2D.Physics2D.MaxStepsPerFrame = 1; Loom.Physics2D.Physics2D.QueriesHitTriggers = false; },
            () => Loom.Physics2D.Physics2D.FixedDeltaTime == 1f / 60f && Loom.Physics2D.Physics2D.MaxStepsPerFrame == 8 && Loom.Physics2D.Physics2D.QueriesHitTriggers),
        ["fonts"] = (() => FontRegistry.Register(Loom.Tests.UI.UITestKit.Font), () => FontRegistry.Default == null && FontRegistry.All.Count == 0),
        ["assets"] = (() => { AssetCatalogue.Shared.Add("left/over.png", new object()); AssetResolver.Install(new AssetCatalogue()); },
            () => AssetResolver.Current == AssetCatalogue.Shared && AssetCatalogue.Shared.Count == 0),
        ["tweens"] = (() => Tweens.To(() => 0f, _ => { }, 1f, 10f), () => Tweens.Active.Count == 0),
        ["random"] = (() => RandomSource.UseSeed(7), () => RandomSource.Current == Random.Shared),
    };

    /// <summary>
    /// Writes a line and sees whether the counting listener from the dirty step still hears it. The
    /// count is compared with its value just before, since earlier lines may have raised it.
    /// </summary>
    private static bool NoListenerLeft()
    {
        var before = leakedLines;
        Log.Info("probe");
        return leakedLines == before;
    }

    /// <summary>
    /// Passes the drawing work on to the CPU backend. What matters is that it is a different type,
    /// so the check for the default backend fails while this one is in place.
    /// </summary>
    private sealed class CountingBackend : IRenderBackend
    {
        private readonly CpuRenderBackend cpu = new();
        public void Created(RenderTarget target) => cpu.Created(target);
        public void Released(RenderTarget target) => cpu.Released(target);
        public void Clear(RenderTarget target, Color color) => cpu.Clear(target, color);
        public void Draw(RenderTarget target, IReadOnlyList<PreparedQuad> quads) => cpu.Draw(target, quads);
        public bool DrawsOnGpu => false;
        public void ReadBack(RenderTarget target) => cpu.ReadBack(target);
    }

    /// <summary>
    /// One test case per key, so a holder added to the table is tested without further changes.
    /// </summary>
    public static TheoryData<string> HolderNames => new(Holders.Keys);

    [Theory]
    [MemberData(nameof(HolderNames))]
    public void New_world_starts_clean_whatever_the_test_before_left(string holder)
    {
        var (dirty, isClean) = Holders[holder];
        dirty();
        // The check must fail first. Otherwise a dirty action without effect, or a check that is
        // always true, would let the test pass without proving anything.
        Assert.False(isClean(), holder + " was not dirtied by the probe");
        host.Dispose();
        host = HeadlessHost.Create();
        Assert.True(isClean(), holder + " kept state into the new world");
    }

    [Fact]
    public void Every_holder_dirtied_at_once_is_clean_in_the_next_world()
    {
        // Dirtying everything together also shows whether one holder's leftovers disturb the reset
        // of another, which the single cases cannot.
        foreach (var (dirty, _) in Holders.Values)
            dirty();
        host.Dispose();
        host = HeadlessHost.Create();
        // The checks run one after another in the same world, and some step the engine. The time
        // check expects a frame count of zero, so its entry has to stay ahead of those that step,
        // such as input.
        var kept = Holders.Where(h => !h.Value.IsClean()).Select(h => h.Key).ToArray();
        Assert.Empty(kept);
    }

    private static class LateHolder
    {
        public static int Value;
    }

    [Fact]
    public void Newly_registered_holder_is_reset_with_the_rest()
    {
        // The registration outlives the world, which is what lets the next host creation run the
        // reset. It also outlives the test, hence the removal in the finally block.
        EngineState.Register(typeof(LateHolder), () => LateHolder.Value = 0);
        try
        {
            LateHolder.Value = 42;
            host.Dispose();
            host = HeadlessHost.Create();
            Assert.Equal(0, LateHolder.Value);
            Assert.Contains(typeof(LateHolder), EngineState.RegisteredHolders);
        }
        finally
        {
            EngineState.Unregister(typeof(LateHolder));
        }
    }

    [Fact]
    public void Failing_reset_is_logged_in_the_new_world_and_the_others_still_run()
    {
        // This reset throws each time it is run, so it must be unregistered even if an assertion
        // fails, or later tests would get its error in their logs.
        EngineState.Register(typeof(LateHolder), () => throw new InvalidOperationException("holder broke"));
        try
        {
            new SceneObject("left over");
            Time.TimeScale = 0.25f;
            host.Dispose();
            host = HeadlessHost.Create();
            Assert.Empty(World.RootObjects);
            Assert.Equal(1, Time.TimeScale);
            // The log is itself among the state that is reset, so the error has to be written, or
            // kept, in such a way that the new world's entries still show it.
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("holder broke", StringComparison.Ordinal));
        }
        finally
        {
            EngineState.Unregister(typeof(LateHolder));
        }
    }

    [Fact]
    public void Routines_clean_up_before_the_scene_goes_and_the_scene_before_the_services()
    {
        var order = new List<string>();
        var probe = new SceneObject("probe").AddComponent<Recorder>();
        probe.Order = order;
        IEnumerator Steps()
        {
            try
            {
                // The wait is far longer than the test, so the routine is still suspended inside
                // the try block when the world goes. The finally block then runs only because the
                // tear-down disposes the iterator.
                yield return new WaitFrames(100);
            }
            finally
            {
                // Looking up the object by name shows whether the scene is still there at this
                // moment; it would print False if objects were destroyed before routines were
                // stopped.
                order.Add("routine clean-up, scene standing: " + (World.Find("probe") != null));
            }
        }
        probe.StartRoutine(Steps());
        host.Dispose();
        host = HeadlessHost.Create();
        Assert.Equal(["routine clean-up, scene standing: True", "destroy, prefs usable: True"], order);
    }

    private sealed class Recorder : Component
    {
        public List<string> Order = new();

        protected override void OnDestroy()
        {
            // Writing a value and reading it back during destruction shows that the preferences
            // still work then. If services were reset first, the recorded text would differ or the
            // line would be missing.
            Prefs.SetInt("probe", 1);
            Order.Add("destroy, prefs usable: " + Prefs.HasKey("probe"));
        }
    }

    /// <summary>Static fields that are not engine state, each with the reason.</summary>
    private static readonly Dictionary<string, string> NotState = new()
    {
        ["UpdateOverrides.Cache"] = "per-type reflection cache",
        ["SerializedMembers.Cache"] = "per-type reflection cache",
        ["SceneCloner.InlineTypes"] = "per-type reflection cache",
        ["AssetTypes.Registry"] = "asset-type decoders, set up once per process the same way",
        ["ContentAssetTypes.registered"] = "once-per-process set-up flag",
        ["AudioAssetTypes.registered"] = "once-per-process set-up flag",
        ["MediaAssetTypes.registered"] = "once-per-process set-up flag",
        ["TypeRegistry.loaded"] = "cache over the loaded assemblies",
        ["TypeRegistry.subscribed"] = "cache over the loaded assemblies",
        ["UISystems.registered"] = "the loop keeps its modules across resets",
        ["Collider2D.nextId"] = "identity counter",
        ["EngineState.resetting"] = "the reset registry itself",
        ["EngineState.Holders"] = "the reset registry itself",
        ["Log.<EchoToConsole>k__BackingField"] = "the process's output choice",
        ["PreparedTextures.whitePixel"] = "shared constant texture, made on first use",
        ["PngEncoder.CrcTable"] = "constant table",
        ["TransformValues.Plain"] = "constant table",
        ["TransformValues.Rect"] = "constant table",
        ["TextLayout.Closing"] = "constant table",
        ["TextLayout.Opening"] = "constant table",
        ["DataAssetReader.inProgress"] = "lives for one read on one thread",
        ["EffectNames.ByName"] = "constant table",
        ["RichText.NamedColors"] = "constant table",
        ["TemplateReader.NodeKeys"] = "constant table",
        ["Color.Named"] = "constant table",
        ["ValueReader.KeyNames"] = "constant table",
        ["ValueReader.CurveKeys"] = "constant table",
        ["TemplateOverride.Directives"] = "constant table",
    };

    /// <summary>
    /// When this fails, either register a reset for the class named in the message or, if the field
    /// is no engine state, add it to the table above with the reason. Keys are the simple type
    /// name, a dot and the field name, without the namespace.
    /// </summary>
    [Fact]
    public void Every_class_holding_static_state_registers_its_reset()
    {
        var stateFields = typeof(Engine).Assembly.GetTypes()
            .Where(t => !t.Name.StartsWith('<') && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => HoldsState(f) && !NotState.ContainsKey(f.DeclaringType!.Name + "." + f.Name))
            .ToArray();
        // Guards the search itself: if the filters dropped everything, the list of missing classes
        // would be empty and the test would pass for nothing.
        Assert.Contains(stateFields, f => f.DeclaringType == typeof(World));
        var missing = new List<string>();
        foreach (var field in stateFields)
        {
            var type = field.DeclaringType!;
            // A class may register its reset in its static initialiser, which has not run if
            // nothing has used the class yet. Running it here makes the answer independent of
            // which tests ran before.
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            if (!EngineState.IsRegistered(type))
                missing.Add(type.FullName + "." + field.Name);
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Decides whether a static field can carry something from one world to the next. Constants
    /// cannot, and any field that can be reassigned can. A readonly field counts only if its type
    /// is a container whose contents may change: a readonly int is passed over, a readonly list is
    /// not.
    /// </summary>
    private static bool HoldsState(FieldInfo f)
    {
        // Only names starting with both brackets are skipped. The backing field of an
        // auto-property starts with a bracket and the property's name, so it is still examined.
        if (f.IsLiteral || f.Name.StartsWith("<>", StringComparison.Ordinal))
            return false;
        if (!f.IsInitOnly)
            return true;
        var t = f.FieldType;
        // The generic interface is looked for as well because some collections, such as HashSet,
        // do not implement the non-generic one.
        return t.IsArray || t == typeof(StringBuilder) || typeof(ICollection).IsAssignableFrom(t)
            || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
    }
}
