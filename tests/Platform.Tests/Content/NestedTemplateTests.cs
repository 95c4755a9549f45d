/*
 * Checks templates that nest other templates through "instance", with overrides laid on top. A
 * test registers parsed templates in its catalogue with Add, then builds one with Instantiate,
 * which looks nested addresses up in that same catalogue. Results are read from the scene objects,
 * from what CabinetLock and KnobSpin recorded in Awake, and from the errors in the static Log. A
 * nested template has to be registered before the outer one is instantiated, unless its absence is
 * the point of the test.
 */
using System.Numerics;
using Loom.Content;
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Content;

[Collection(WorldCollection.Name)]
public sealed class NestedTemplateTests : IDisposable
{
    /// <summary>
    /// The inner template. Label's door refers to Icon by name, and that name must be found within
    /// each instance separately.
    /// </summary>
    private const string Button = """
        {
          "$template": 1,
          "name": "Button",
          "rect": { "sizeDelta": [100, 40] },
          "components": [ { "$type": "KnobSpin", "turns": 1 } ],
          "children": [
            { "name": "Label", "components": [ { "$type": "CabinetLock", "code": 1, "door": { "$ref": "Icon" }, "secret": "plain" } ] },
            { "name": "Icon", "rect": {} }
          ]
        }
        """;

    /// <summary>
    /// Nests Button twice, so that changes to Ok can be checked for leaks into Cancel. An
    /// override's "$path" starts at the instance, and one without a path applies to the instance's
    /// root object. The "knob" override refers to Ok, a name that exists in the page and not in
    /// Button.
    /// </summary>
    private const string Page = """
        {
          "$template": 1,
          "name": "Page",
          "rect": {},
          "children": [
            {
              "name": "Ok",
              "instance": { "$asset": "Prefabs/Button.prefab" },
              "rect": { "anchoredPosition": [5, 6] },
              "tag": "confirm",
              "overrides": [
                { "$path": "Label", "$type": "CabinetLock", "code": 42, "knob": { "$ref": "Ok" } },
                { "$path": "Icon", "$active": false },
                { "$type": "KnobSpin", "turns": 7 }
              ],
              "children": [ { "name": "Badge" } ]
            },
            { "name": "Cancel", "instance": { "$asset": "Prefabs/Button.prefab" }, "active": false }
          ]
        }
        """;

    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly AssetCatalogue catalogue = new();

    public NestedTemplateTests()
    {
        Log.EchoToConsole = false;
        // Woken is a static list that every CabinetLock adds to on Awake, so it would carry names
        // over from earlier tests.
        CabinetLock.Woken.Clear();
    }

    public void Dispose()
    {
        AssetResolver.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Parses and registers under one address, so the address used in messages and the one used for
    /// lookup agree.
    /// </summary>
    private Template Add(string address, string json)
    {
        var template = Template.Parse(json, address);
        catalogue.Add(address, template);
        return template;
    }

    private SceneObject Instantiate(Template template) =>
        template.Instantiate(null, catalogue, new TypeRegistry([typeof(NestedTemplateTests).Assembly]));

    private static List<string> Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>
    /// Page uses Button for two children but lists its address once. The addresses come from the
    /// parsed text, with nothing registered or instantiated.
    /// </summary>
    [Fact]
    public void A_template_names_the_templates_it_nests_each_once_and_none_it_does_not()
    {
        Assert.Equal(["Prefabs/Button.prefab"], Template.Parse(Page, "Prefabs/Page.prefab").InstanceAddresses());
        Assert.Empty(Template.Parse(Button, "Prefabs/Button.prefab").InstanceAddresses());
    }

    [Fact]
    public void Instance_takes_its_template_with_the_overrides_on_top()
    {
        Add("Prefabs/Button.prefab", Button);
        var page = Instantiate(Add("Prefabs/Page.prefab", Page));

        var ok = page.Find("Ok")!;
        var okLock = ok.Find("Label")!.GetComponent<CabinetLock>()!;
        // The string was recorded in Awake, so it proves that the override (code 42), the
        // template's own reference (door) and its untouched value (secret) were all in place by
        // then. The knob reads "Ok" because the instance's root carries the page's name for it,
        // not "Button".
        Assert.Equal("code=42 door=Icon knob=Ok secret=plain", okLock.AwakeSaw);
        Assert.Same(ok.Find("Icon"), okLock.door);
        Assert.Same(ok.GetComponent<KnobSpin>(), okLock.knob);
        Assert.Equal(7, ok.GetComponent<KnobSpin>()!.TurnsAtAwake);
        Assert.False(ok.Find("Icon")!.ActiveSelf);
        Assert.NotNull(ok.Find("Badge"));
        Assert.Equal("confirm", ok.Tag);
        // The rect is merged member by member: the size comes from Button, the anchored position
        // from the page.
        Assert.Equal(new Vector2(100, 40), ok.RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(5, 6), ok.RectTransform.AnchoredPosition);

        // The second instance keeps the template's own values and its references stay inside it.
        var cancel = page.Find("Cancel")!;
        Assert.False(cancel.ActiveSelf);
        cancel.SetActive(true);
        var cancelLock = cancel.Find("Label")!.GetComponent<CabinetLock>()!;
        Assert.Equal(1, cancelLock.code);
        Assert.Same(cancel.Find("Icon"), cancelLock.door);
        Assert.Null(cancelLock.knob);
        // Icon was switched off by an override in Ok, so this shows that the override did not
        // reach the shared template.
        Assert.True(cancel.Find("Icon")!.ActiveSelf);
        Assert.Equal(1, cancel.GetComponent<KnobSpin>()!.turns);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Here the outermost object is itself the instance, so its name and rect are laid over the
    /// nested root, with no object in between.
    /// </summary>
    [Fact]
    public void A_template_root_can_be_an_instance_of_another()
    {
        Add("Prefabs/Button.prefab", Button);
        var wide = Add("Prefabs/WideButton.prefab", """
            { "name": "WideButton", "instance": { "$asset": "Prefabs/Button.prefab" }, "rect": { "sizeDelta": [300, 40] },
              "overrides": [ { "$path": "Label", "$type": "CabinetLock", "code": 9 } ] }
            """);

        var copy = Instantiate(wide);

        Assert.Equal("WideButton", copy.Name);
        Assert.Equal(new Vector2(300, 40), copy.RectTransform!.SizeDelta);
        Assert.Equal(9, copy.Find("Label")!.GetComponent<CabinetLock>()!.code);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Missing_instance_is_logged_and_the_object_stays_empty()
    {
        // Button is left unregistered on purpose, so its address resolves to nothing.
        var page = Instantiate(Add("Prefabs/Page.prefab", Page));

        Assert.Equal(0, page.Find("Ok")!.GetComponents<Component>().Count(c => c is not Transform));
        // Badge is written in the page and not in Button, so it is created even though the
        // instance could not be loaded.
        Assert.NotNull(page.Find("Ok/Badge"));
        Assert.Contains(Errors(), e => e.Contains("Prefabs/Page.prefab", StringComparison.Ordinal) && e.Contains("Prefabs/Button.prefab", StringComparison.Ordinal));
    }

    /// <summary>
    /// A nests B and B nests A. The inner A is created as an object but not filled again, so "B/A"
    /// exists and "B/A/B" does not. The log gives the whole chain of addresses.
    /// </summary>
    [Fact]
    public void Instances_that_lead_back_to_themselves_stop_at_the_cycle()
    {
        Add("Prefabs/A.prefab", """{ "name": "A", "children": [ { "name": "B", "instance": { "$asset": "Prefabs/B.prefab" } } ] }""");
        Add("Prefabs/B.prefab", """{ "name": "B", "children": [ { "name": "A", "instance": { "$asset": "Prefabs/A.prefab" } } ] }""");

        var a = Instantiate(catalogue.Resolve("Prefabs/A.prefab", typeof(Template)) as Template ?? throw new InvalidOperationException());

        Assert.NotNull(a.Find("B/A"));
        Assert.Null(a.Find("B/A/B"));
        Assert.Contains(Errors(), e => e.Contains("Prefabs/A.prefab -> Prefabs/B.prefab -> Prefabs/A.prefab", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first override names no existing object, and the second names Icon, which has no
    /// KnobSpin. Each gives one error, and neither keeps the valid third override from setting the
    /// code to 5.
    /// </summary>
    [Fact]
    public void Override_of_a_missing_object_or_component_is_logged()
    {
        Add("Prefabs/Button.prefab", Button);
        var page = Instantiate(Add("Prefabs/Page.prefab", """
            { "name": "Page", "children": [ { "name": "Ok", "instance": { "$asset": "Prefabs/Button.prefab" },
              "overrides": [ { "$path": "Lable", "$active": false }, { "$path": "Icon", "$type": "KnobSpin", "turns": 3 },
                             { "$path": "Label", "$type": "CabinetLock", "code": 5 } ] } ] }
            """));

        Assert.Equal(5, page.Find("Ok/Label")!.GetComponent<CabinetLock>()!.code);
        var errors = Errors();
        Assert.Equal(2, errors.Count(e => e.Contains("$.children[0].overrides[", StringComparison.Ordinal)));
    }
}
