/*
 * Tests 2D trigger contacts and shape queries. Contact tests build zones (trigger boxes without a
 * body) and walkers (circles with a body), step the headless host, and compare the events each
 * object's ContactLog wrote with the frame number in them. Physics runs at the start of a frame,
 * so a change made between two steps shows in the next one. Query tests call Physics2D directly
 * after placing shapes, without stepping at all.
 */
using System.Numerics;
using Loom.Headless;
using Loom.Physics2D;
using Xunit;

namespace Loom.Tests.Physics2D;

[Collection(WorldCollection.Name)]
public sealed class TriggerContactTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Writes each callback as kind, other collider's name and frame, such as "enter:gate@2", so
    /// one list comparison checks order, partner and timing together.
    /// </summary>
    private sealed class ContactLog : Component, ITriggerHandler2D
    {
        public List<string> Events { get; } = new();

        public void OnTriggerEnter2D(Collider2D other) => Events.Add($"enter:{other.Name}@{Time.FrameCount}");

        public void OnTriggerStay2D(Collider2D other) => Events.Add($"stay:{other.Name}@{Time.FrameCount}");

        public void OnTriggerExit2D(Collider2D other) => Events.Add($"exit:{other.Name}@{Time.FrameCount}");
    }

    /// <summary>
    /// A trigger with no Rigidbody2D. Size is the full extent, so a 2 by 2 zone at x = 5 covers 4
    /// to 6.
    /// </summary>
    private static (SceneObject Object, ContactLog Log) Zone(string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return (o, o.AddComponent<ContactLog>());
    }

    /// <summary>
    /// A circle of radius 0.5 with a body and no trigger flag. The body is what lets it make
    /// contacts with a zone.
    /// </summary>
    private static (SceneObject Object, Rigidbody2D Body, ContactLog Log) Walker(string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var body = o.AddComponent<Rigidbody2D>();
        return (o, body, o.AddComponent<ContactLog>());
    }

    [Fact]
    public void Kinematic_walker_enters_stays_and_leaves_a_trigger_in_the_frames_it_moves()
    {
        var (_, zoneLog) = Zone("gate", new Vector2(5, 0), new Vector2(2, 2));
        var (walker, body, walkerLog) = Walker("lamplighter", Vector2.Zero);

        host.Step(); // frame 1: apart
        Assert.Empty(zoneLog.Events);

        walker.Transform.Position = new Vector3(3.6f, 0, 0); // circle edge at 4.1: inside the gate (4..6)
        host.Step(); // frame 2: the step at the start of the frame sees the move
        host.Step(); // frame 3: still inside
        body.Velocity = new Vector2(60, 0); // one world unit a step
        host.Step(); // frame 4: 4.6, inside
        host.Step(); // frame 5: 5.6
        host.Step(); // frame 6: 6.6, edge at 6.1, gone
        host.Step(); // frame 7: nothing more

        // The frame of entry reports enter without a stay, later touching frames report one stay
        // each, and the frame of separation reports only exit.
        Assert.Equal(
            ["enter:lamplighter@2", "stay:lamplighter@3", "stay:lamplighter@4", "stay:lamplighter@5", "exit:lamplighter@6"],
            zoneLog.Events);
        // The walker gets the same sequence although only the gate is a trigger: both sides are
        // told.
        Assert.Equal(
            ["enter:gate@2", "stay:gate@3", "stay:gate@4", "stay:gate@5", "exit:gate@6"],
            walkerLog.Events);
    }

    [Fact]
    public void Disabling_a_collider_reports_exit_once_and_no_contact_without_a_body()
    {
        var (_, zoneLog) = Zone("pond", Vector2.Zero, new Vector2(4, 4));
        var (walker, _, _) = Walker("keeper", Vector2.Zero);
        // Pond covers x from -2 to 2 and reeds from -1 to 3, so they do overlap; the missing body
        // is the reason they report nothing to each other.
        var (_, idleZoneLog) = Zone("reeds", new Vector2(1, 0), new Vector2(4, 4)); // two triggers, no body

        host.Step();
        // Deactivated after frame 1, so the exit falls in frame 2. The step after that shows it is
        // not repeated.
        walker.SetActive(false);
        host.Step();
        host.Step();

        Assert.Equal(["enter:keeper@1", "exit:keeper@2"], zoneLog.Events);
        Assert.DoesNotContain(idleZoneLog.Events, e => e.Contains("pond"));
    }

    private sealed class Spawner : Component
    {
        public Collider2D? Made;

        /// <summary>
        /// Creates its zone in the first update only; Made doubles as the guard against making
        /// another one every frame.
        /// </summary>
        protected override void Update()
        {
            if (Made != null)
                return;
            var o = new SceneObject("late_zone");
            var box = o.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.Size = new Vector2(2, 2);
            Made = box;
        }
    }

    [Fact]
    public void Colliders_made_inside_a_frame_join_the_loop_and_report_contacts()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        var (_, _, walkerLog) = Walker("ferryman", Vector2.Zero);
        host.Step(); // the zone is made inside the update of frame 1
        Assert.NotNull(spawner.Made);
        // Physics had already run in frame 1 when the zone was made, so the first possible contact
        // is in frame 2.
        host.Step();
        Assert.Contains("enter:late_zone@2", walkerLog.Events);
    }

    /// <summary>
    /// The box covers -1 to 1, edge included. The circle has radius 1 around (10, 0): (10.3, 0.3)
    /// is 0.42 from its centre, while (10.8, 0.8) is 1.13 away and so outside, though within the
    /// circle's bounding square.
    /// </summary>
    public static TheoryData<string, float, float, bool> PointCases => new()
    {
        { "inside box", 0.5f, 0.5f, true },
        { "on box edge", 1f, 0f, true },
        { "outside box", 1.01f, 0f, false },
        { "inside circle", 10.3f, 0.3f, true },
        { "outside circle", 10.8f, 0.8f, false },
    };

    [Theory]
    [MemberData(nameof(PointCases))]
    public void Overlap_point_finds_shapes(string _, float x, float y, bool expected)
    {
        var box = new SceneObject("box").AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        var circle = new SceneObject("circle");
        circle.Transform.Position = new Vector3(10, 0, 0);
        circle.AddComponent<CircleCollider2D>().Radius = 1;

        Assert.Equal(expected, Loom.Physics2D.Physics2D.OverlapPoint(new Vector2(x, y)) != null);
    }

    [Fact]
    public void Queries_follow_rotation_layers_and_ray_order()
    {
        // Layer 3 keeps this box out of queries masked with 1 << 0, which still find the far
        // circle.
        var turned = new SceneObject("turned") { Layer = 3 };
        turned.Transform.LocalRotationZ = 45;
        turned.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(6, 0, 0);
        far.AddComponent<CircleCollider2D>().Radius = 1;

        // The box's corner now reaches 1.41 along x; an unturned box would stop at 1.
        Assert.NotNull(Loom.Physics2D.Physics2D.OverlapPoint(new Vector2(1.3f, 0)));
        // An unturned box would contain this point. Turned by 45 degrees, it holds points where
        // |x| + |y| is at most 1.41, and here the sum is 1.8.
        Assert.Null(Loom.Physics2D.Physics2D.OverlapPoint(new Vector2(0.9f, 0.9f)));
        // The circle lies inside the turned box, so only the layer mask can make the result null.
        Assert.Null(Loom.Physics2D.Physics2D.OverlapCircle(Vector2.Zero, 0.5f, layerMask: 1 << 0));
        // A width of 3.5 around x = 3 spans 1.25 to 4.75 and touches only the turned corner at
        // 1.41. The 4.2 below spans 0.9 to 5.1 and also reaches the far circle, which begins at 5.
        Assert.Single(Loom.Physics2D.Physics2D.OverlapBoxAll(new Vector2(3, 0), new Vector2(3.5f, 1)));
        Assert.Equal(2, Loom.Physics2D.Physics2D.OverlapBoxAll(new Vector2(3, 0), new Vector2(4.2f, 1)).Count);

        // Hits come nearest first. The ray meets the corner at x = -1.41, a distance of 3.59, then
        // the circle's near side at x = 5, a distance of 10, where the normal points back along
        // -x.
        var hits = Loom.Physics2D.Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 20);
        Assert.Equal(["turned", "far"], hits.Select(h => h.Collider.Name));
        Assert.Equal(5 - MathF.Sqrt(2), hits[0].Distance, 3);
        Assert.Equal(10, hits[1].Distance, 3);
        Assert.Equal(-1, hits[1].Normal.X, 3);
        // A length of 3 ends the ray at x = -2, short of the corner.
        Assert.Null(Loom.Physics2D.Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 3));
        Assert.Equal("far", Loom.Physics2D.Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 20, 1 << 0)?.Collider.Name);
    }
}
