/*
 * Builds scene trees from template JSON and checks what comes out: references, active flags,
 * waking, transforms, assets and logged faults. Most tests parse the shared Cabinet text and
 * instantiate it under the 800 by 600 canvas that Parent makes; the others parse a short template
 * of their own. The component types are chosen by "$type" in the JSON, and CabinetLock and
 * KnobSpin record what they saw when they woke. That record, the log and the asset resolver are
 * static, so the constructor clears the woken list and Dispose resets the resolver before it
 * closes the host.
 */
using System.Numerics;
using Loom.Content;
using Loom.Graphics;
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Content;

[Collection(WorldCollection.Name)]
public sealed class TemplateInstantiationTests : IDisposable
{
    /// <summary>
    /// A "$ref" is a path from the template's root, and "" is the root itself. The field's type
    /// decides what the path yields: "Door" fills door with the object and doorRect with its
    /// RectTransform. Under the inactive Drawers, Top is active by its own flag and Bottom is not,
    /// which lets the tests tell an own flag from an inherited one.
    /// </summary>
    private const string Cabinet = """
        {
          "$template": 1,
          "name": "Cabinet",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [
            {
              "$type": "CabinetLock",
              "code": 4711,
              "secret": "under the stairs",
              "door": { "$ref": "Door" },
              "knob": { "$ref": "Door/Knob" },
              "self": { "$ref": "" },
              "doorRect": { "$ref": "Door" },
              "knobTransform": { "$ref": "Door/Knob" },
              "drawers": [ { "$ref": "Drawers/Top" }, { "$ref": "Drawers/Bottom" } ],
              "wick": { "length": 2, "knots": [1, 2] }
            }
          ],
          "children": [
            {
              "name": "Door",
              "rect": { "anchorMin": [0, 0], "anchorMax": [0.5, 1], "sizeDelta": [0, 0] },
              "children": [
                {
                  "name": "Knob",
                  "transform": { "localPosition": [3, 4, 0], "localScale": [2, 2, 1] },
                  "layer": 5,
                  "tag": "handle",
                  "components": [ { "$type": "KnobSpin", "turns": 3, "Speed": 1.5 } ]
                }
              ]
            },
            {
              "name": "Drawers",
              "active": false,
              "children": [
                { "name": "Top", "components": [ { "$type": "KnobSpin", "turns": 9, "enabled": false } ] },
                { "name": "Bottom", "active": false }
              ]
            }
          ]
        }
        """;

    private readonly HeadlessHost host = HeadlessHost.Create();

    public TemplateInstantiationTests()
    {
        Log.EchoToConsole = false;
        // Woken is shared by the tests, which compare it as a whole list, so a name left by an
        // earlier test would fail them.
        CabinetLock.Woken.Clear();
    }

    public void Dispose()
    {
        // A catalogue installed by one test would otherwise still answer asset lookups in the
        // next.
        AssetResolver.Reset();
        host.Dispose();
    }

    private static SceneObject Parent()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        // The stretched rects in the templates take their sizes from this one, so the sizes
        // asserted below follow from 800 by 600.
        canvas.RectTransform!.SizeDelta = new Vector2(800, 600);
        return canvas;
    }

    [Fact]
    public void Two_copies_keep_their_references_inside_themselves()
    {
        var template = Template.Parse(Cabinet, "Prefabs/Cabinet.prefab");
        var parent = Parent();

        // One parsed template serves both copies, so anything Instantiate handed out from the
        // template itself would turn up in both.
        var first = template.Instantiate(parent);
        var second = template.Instantiate(parent);

        Assert.NotSame(first, second);
        Assert.Same(parent, first.Parent);
        Assert.Equal(2, parent.ChildCount);
        // Checked in both directions, since a reference leaking from the second copy into the
        // first would pass a check of the second alone.
        foreach (var copy in new[] { first, second })
        {
            var other = copy == first ? second : first;
            var cabinet = copy.GetComponent<CabinetLock>()!;
            Assert.Same(copy.Find("Door"), cabinet.door);
            Assert.Same(copy.Find("Door/Knob")!.GetComponent<KnobSpin>(), cabinet.knob);
            Assert.Same(copy, cabinet.self);
            Assert.Same(copy.Find("Door")!.RectTransform, cabinet.doorRect);
            Assert.Same(copy.Find("Door/Knob")!.Transform, cabinet.knobTransform);
            // The list keeps the order of the JSON, and Bottom is found although it and its parent
            // are inactive.
            Assert.Equal([copy.Find("Drawers/Top")!, copy.Find("Drawers/Bottom")!], cabinet.drawers);
            Assert.False(cabinet.door!.IsChildOf(other));
            Assert.False(cabinet.knob!.SceneObject.IsChildOf(other));
        }

        // Nested records and lists are fresh per copy, not shared.
        var firstWick = first.GetComponent<CabinetLock>()!.wick!;
        var secondWick = second.GetComponent<CabinetLock>()!.wick!;
        Assert.NotSame(firstWick, secondWick);
        // Two distinct records could still hold one knots list; adding to the first and reading
        // the second rules that out.
        firstWick.knots.Add(99);
        Assert.Equal([1, 2], secondWick.knots);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Keeps_active_flags_and_wakes_only_what_is_active()
    {
        var copy = Template.Parse(Cabinet, "Prefabs/Cabinet.prefab").Instantiate(Parent());

        var drawers = copy.Find("Drawers")!;
        Assert.True(copy.ActiveSelf);
        Assert.True(copy.Find("Door/Knob")!.ActiveInHierarchy);
        Assert.False(drawers.ActiveSelf);
        Assert.True(copy.Find("Drawers/Top")!.ActiveSelf);
        Assert.False(copy.Find("Drawers/Bottom")!.ActiveSelf);

        var top = copy.Find("Drawers/Top")!.GetComponent<KnobSpin>()!;
        // Top's own flag is on, but it lies under the inactive Drawers and so has not woken. Its
        // "enabled": false is already applied at this point.
        Assert.False(top.Awoken);
        Assert.False(top.Enabled);

        // Waking follows the hierarchy, not the enabled flag: Top wakes here while disabled, with
        // turns already 9, and IsActiveAndEnabled stays false. Bottom remains off through its own
        // flag.
        drawers.SetActive(true);
        Assert.True(top.Awoken);
        Assert.Equal(9, top.TurnsAtAwake);
        Assert.False(top.IsActiveAndEnabled);
        Assert.False(copy.Find("Drawers/Bottom")!.ActiveInHierarchy);
    }

    [Fact]
    public void Awake_sees_bound_fields_and_references()
    {
        var copy = Template.Parse(Cabinet, "Prefabs/Cabinet.prefab").Instantiate(Parent());

        var cabinet = copy.GetComponent<CabinetLock>()!;
        // The text was recorded during Awake. It names Door and Knob, which are below the root, so
        // the children must exist and the references be bound before the root's component wakes.
        Assert.Equal("code=4711 door=Door knob=Knob secret=under the stairs", cabinet.AwakeSaw);
        Assert.Equal("under the stairs", cabinet.Secret);
        var knob = copy.Find("Door/Knob")!.GetComponent<KnobSpin>()!;
        Assert.Equal(3, knob.TurnsAtAwake);
        Assert.Equal(1.5f, knob.Speed);
        Assert.Equal(["Cabinet"], CabinetLock.Woken);
    }

    [Fact]
    public void Nothing_wakes_while_the_parent_is_inactive()
    {
        var parent = Parent();
        // Switched off before the copy is made. The copy keeps its own flag on, so switching the
        // parent on is enough to wake it, and the single "Cabinet" shows that it wakes once.
        parent.SetActive(false);
        var copy = Template.Parse(Cabinet, "Prefabs/Cabinet.prefab").Instantiate(parent);

        Assert.Empty(CabinetLock.Woken);
        Assert.True(copy.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(["Cabinet"], CabinetLock.Woken);
    }

    [Fact]
    public void Applies_transforms_layer_and_tag()
    {
        var copy = Template.Parse(Cabinet, "Prefabs/Cabinet.prefab").Instantiate(Parent());

        var door = copy.Find("Door")!.RectTransform!;
        // The root stretches over the 800 by 600 canvas. Door's anchors span 0 to 0.5 across and 0
        // to 1 upwards with no extra size, giving 0.5 * 800 = 400 by 600.
        Assert.Equal(new Vector2(400, 600), door.Size);
        var knob = copy.Find("Door/Knob")!;
        // Knob is written with "transform" instead of "rect", so it gets a plain transform even
        // beneath a UI parent.
        Assert.Null(knob.RectTransform);
        Assert.Equal(new Vector3(3, 4, 0), knob.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), knob.Transform.LocalScale);
        Assert.Equal(5, knob.Layer);
        Assert.Equal("handle", knob.Tag);
        Assert.Equal(new Vector2(800, 600), copy.RectTransform!.Size);
    }

    [Fact]
    public void Inactive_root_stays_inactive()
    {
        var template = Template.Parse("""{ "name": "Shelf", "active": false, "components": [ { "$type": "KnobSpin", "turns": 1 } ] }""", "Prefabs/Shelf.prefab");

        var copy = template.Instantiate(Parent());

        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetComponent<KnobSpin>()!.Awoken);
        // Here the copy's own flag holds back Awake, and switching it on wakes the component with
        // its bound value.
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<KnobSpin>()!.TurnsAtAwake);
    }

    [Fact]
    public void Resolves_assets_through_the_installed_resolver()
    {
        var texture = new Texture2D(2, 2, "lamp");
        var sprite = Sprite.FromTexture(texture);
        var spark = Template.Parse("""{ "name": "Spark" }""", "Prefabs/Spark.prefab");
        var catalogue = new AssetCatalogue();
        catalogue.Add("UIRes/lamp.png", sprite);
        catalogue.Add("Prefabs/Spark.prefab", spark);
        // Installed before the lamp template is parsed and instantiated, so its "$asset" addresses
        // can be found at either stage.
        AssetResolver.Install(catalogue);
        var template = Template.Parse("""
            { "name": "Lamp", "components": [ { "$type": "Lantern", "icon": { "$asset": "UIRes/lamp.png" },
              "spark": { "$asset": "Prefabs/Spark.prefab" }, "mood": "Flicker", "twin": { "$ref": "" } } ] }
            """, "Prefabs/Lamp.prefab");

        var lantern = template.Instantiate(Parent()).GetComponent<Lantern>()!;

        // The fields receive the very objects in the catalogue, not copies. The spark arrives as a
        // template still to be instantiated, while twin, a reference to the root, resolves to the
        // Lantern on it.
        Assert.Same(sprite, lantern.icon);
        Assert.Same(spark, lantern.spark);
        Assert.Equal(LampMood.Flicker, lantern.mood);
        Assert.Same(lantern, lantern.twin);
        var sparkCopy = lantern.spark!.Instantiate(lantern.SceneObject);
        Assert.Equal("Canvas/Lamp/Spark", sparkCopy.Path);
    }

    [Fact]
    public void Faulty_parts_are_logged_and_the_rest_is_built()
    {
        // Sound entries stand after faulty ones: KnobSpin follows two bad components and Child has
        // a nameless sibling, so giving up at the first fault would lose something asserted below.
        var template = Template.Parse("""
            { "name": "Broken", "components": [
                { "$type": "NoSuchComponent" },
                { "$type": "Lantern", "speed": "fast", "mood": "Furious", "icon": { "$asset": "UIRes/none.png" }, "colour": 1 },
                { "$type": "KnobSpin", "turns": 2 } ],
              "children": [ { "name": "Child" }, { "active": true } ] }
            """, "Prefabs/Broken.prefab");

        var copy = template.Instantiate(Parent());

        Assert.NotNull(copy.Find("Child"));
        Assert.Equal(1, copy.ChildCount);
        Assert.Equal(2, copy.GetComponent<KnobSpin>()!.TurnsAtAwake);
        var lantern = copy.GetComponent<Lantern>()!;
        // A member whose value can't be used is skipped and keeps its default, while its component
        // is still added.
        Assert.Equal(0f, lantern.speed);
        Assert.Equal(LampMood.Calm, lantern.mood);
        Assert.Null(lantern.icon);
        var lines = Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Each message gives the JSON path, counted in the entries as written: the Lantern is
        // components[1] even though components[0] was never built.
        Assert.Contains(lines, l => l.Contains("Prefabs/Broken.prefab: $.children[1].name", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("$.components[0].$type (NoSuchComponent): unknown type 'NoSuchComponent'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("$.components[1].speed (Lantern.speed)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("$.components[1].mood (Lantern.mood): 'Furious' is not a value of LampMood", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("$.components[1].icon.$asset (Lantern.icon): no Sprite at 'UIRes/none.png'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("$.components[1].colour (Lantern.colour): Lantern has no field 'colour'", StringComparison.Ordinal));
    }

    [Fact]
    public void Refuses_a_destroyed_parent()
    {
        var parent = Parent();
        SceneObject.DestroyImmediate(parent);

        // Assert.Throws wants this exact exception type, so a ContentException from the parse
        // would not pass for the refusal.
        Assert.Throws<InvalidOperationException>(() => Template.Parse(Cabinet, "Prefabs/Cabinet.prefab").Instantiate(parent));
        Assert.Empty(CabinetLock.Woken);
    }

    /// <summary>
    /// The rows are text that isn't JSON, a root that isn't an object, a root without a name, and a
    /// "$template" number other than the 1 used above.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "components": [] }""")]
    [InlineData("""{ "$template": 2, "name": "Future" }""")]
    public void UnusableFilesRaiseContentErrors(string json)
    {
        var e = Assert.Throws<ContentException>(() => Template.Parse(json, "Prefabs/Bad.prefab"));
        Assert.All(e.Errors, error => Assert.Equal("Prefabs/Bad.prefab", error.File));
        // Assert.All passes on an empty list, so this is what proves that an error was reported.
        Assert.NotEmpty(e.Errors);
    }
}
