/*
 * Finds the concrete ILocalizationDataHolder types by reflection and runs the same two checks on
 * each, so a new holder is covered without a change here. Holders supplies the type names and
 * Create turns a name back into an instance. The first check passes no collector. The second
 * gathers the keys marked with TextKeyAttribute, from the instance and from the code, and compares
 * them with what the holder hands over itself.
 */
using System.Reflection;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>Every holder of localisation keys, as the key collection of the tools finds it.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LocalizationHolderTests : CanvasWorld
{
    /// <summary>
    /// Abstract types and interfaces are left out because Create could not build them. The ordinal
    /// sort keeps the order of the cases the same from run to run.
    /// </summary>
    public static TheoryData<string> Holders()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(ILocalizationDataHolder).Assembly.GetTypes()
                     .Where(t => typeof(ILocalizationDataHolder).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
            data.Add(type.FullName!);
        return data;
    }

    /// <summary>
    /// A component has to be added to a scene object, here one on the test canvas. Any other holder
    /// is built with its parameterless constructor, so a holder without one fails here.
    /// </summary>
    private ILocalizationDataHolder Create(string typeName)
    {
        var type = typeof(ILocalizationDataHolder).Assembly.GetType(typeName)!;
        return (ILocalizationDataHolder)(typeof(Component).IsAssignableFrom(type)
            ? SceneObject.CreateUI(type.Name, canvas).AddComponent(type)
            : Activator.CreateInstance(type)!);
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_holder_asked_without_a_collector_hands_nothing_and_does_not_fail(string typeName)
    {
        var holder = Create(typeName);

        Assert.Null(Record.Exception(() => holder.CollectLocalizerKeyText(null!)));
    }

    /// <summary>
    /// A key is marked or computed, never both: a holder hands none of the keys its marked members hold, whether
    /// they are its own content (each set to a key of its own here) or the code's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holders))]
    public void A_holder_does_not_hand_over_by_hand_a_key_it_marks(string typeName)
    {
        var holder = Create(typeName);
        var marked = new HashSet<string>(StringComparer.Ordinal);
        // GetFields does not return the private fields of base types, so the chain is walked type
        // by type. DeclaredOnly keeps an inherited field from being visited twice.
        for (var type = holder.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                         .Where(f => f.IsDefined(typeof(TextKeyAttribute), false)))
            {
                // Only writable instance fields are filled, each with a key made from its own
                // name: a field title would hold "marked title". Static and readonly fields keep
                // the values the code gave them.
                if (!field.IsStatic && !field.IsInitOnly && field.FieldType == typeof(string))
                    field.SetValue(holder, "marked " + field.Name);
                else if (!field.IsStatic && !field.IsInitOnly && field.FieldType == typeof(List<string>))
                    field.SetValue(holder, new List<string> { "marked " + field.Name });
                else if (!field.IsStatic && !field.IsInitOnly && field.FieldType == typeof(string[]))
                    field.SetValue(holder, new[] { "marked " + field.Name });
            }
        }
        marked.UnionWith(ContentTextKeys.Of(holder).Select(k => k.Key));
        // CodeTextKeys covers the whole assembly, so its keys are narrowed to members of this
        // holder and its base types.
        marked.UnionWith(CodeTextKeys.Of(holder.GetType().Assembly, []).Where(k => IsOf(holder.GetType(), k.Member)).Select(k => k.Key));
        var handed = new List<string>();

        holder.CollectLocalizerKeyText(handed.Add);

        Assert.Empty(handed.Intersect(marked, StringComparer.Ordinal));
    }

    /// <summary>
    /// The dot after the type name matters: for A.Foo it accepts A.Foo.title but refuses
    /// A.FooBar.title, which a bare prefix would let through.
    /// </summary>
    private static bool IsOf(Type type, string member)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (member.StartsWith(t.FullName + ".", StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
