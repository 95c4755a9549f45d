using System.Collections;
using System.Reflection;
using Loom;
using Loom.Content;

namespace MV.Avg;

/// <summary>One text key an object of the content holds, with the member path that holds it ("captionList[0].text").</summary>
public readonly record struct HeldTextKey(string Member, string Key);

/// <summary>
/// The text keys an object of the content holds in its members marked <see cref="TextKeyAttribute"/>: a component
/// of a template or a data asset, and the plain data it carries in its content members (list entries, nested
/// records), in the order the members are declared. Blank and missing values hold no key. Other components, scene
/// objects, data assets and the engine's own values are not entered: each is checked where it stands. Properties
/// are read only when marked.
/// </summary>
public static class ContentTextKeys
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>The keys held by <paramref name="instance"/>; nothing for null.</summary>
    public static List<HeldTextKey> Of(object? instance)
    {
        var found = new List<HeldTextKey>();
        if (instance != null)
            Walk(instance, "", found, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return found;
    }

    private static void Walk(object instance, string path, List<HeldTextKey> found, HashSet<object> seen)
    {
        if (!seen.Add(instance))
            return;
        var type = instance.GetType();
        foreach (var member in MarkedMembers(type))
            Flatten(ValueOf(member, instance), Join(path, member.Name), found);
        foreach (var member in SerializedMembers.Of(type).All)
        {
            if (!member.IsProperty && !IsMarked(type, member.Name))
                Enter(member.GetValue(instance), Join(path, member.Name), found, seen);
        }
    }

    /// <summary>Enters plain data carried by a content member, and each entry of a list of it.</summary>
    private static void Enter(object? value, string path, List<HeldTextKey> found, HashSet<object> seen)
    {
        switch (value)
        {
            case null or string:
                return;
            case IDictionary dictionary:
                foreach (DictionaryEntry entry in dictionary)
                    Enter(entry.Value, path + "[" + entry.Key + "]", found, seen);
                return;
            case IEnumerable items:
                var index = 0;
                foreach (var item in items)
                    Enter(item, path + "[" + index++ + "]", found, seen);
                return;
        }
        if (IsPlainData(value.GetType()))
            Walk(value, path, found, seen);
    }

    private static void Flatten(object? value, string path, List<HeldTextKey> found)
    {
        switch (value)
        {
            case null:
                return;
            case string text:
                if (text.Length > 0)
                    found.Add(new HeldTextKey(path, text));
                return;
            case IDictionary dictionary:
                foreach (DictionaryEntry entry in dictionary)
                    Flatten(entry.Value, path + "[" + entry.Key + "]", found);
                return;
            case IEnumerable items:
                var index = 0;
                foreach (var item in items)
                    Flatten(item, path + "[" + index++ + "]", found);
                return;
        }
    }

    /// <summary>
    /// Whether a value is the content's own plain data: a class or record of the game's code, not a component, a
    /// scene object or a data asset (those are checked where they stand) and none of the engine's or .NET's types.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        type.Assembly != typeof(object).Assembly && type.Assembly != typeof(Component).Assembly && !type.IsPrimitive && !type.IsEnum
        && !typeof(Component).IsAssignableFrom(type) && !typeof(SceneObject).IsAssignableFrom(type) && !typeof(DataAsset).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type);

    /// <summary>The marked instance members of a type and its bases, the type's own first, each in declaration order.</summary>
    private static IEnumerable<MemberInfo> MarkedMembers(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var member in t.GetMembers(Members).Where(m => m is FieldInfo or PropertyInfo && m.IsDefined(typeof(TextKeyAttribute), false)))
                yield return member;
        }
    }

    private static bool IsMarked(Type type, string name) => MarkedMembers(type).Any(m => m.Name == name);

    private static object? ValueOf(MemberInfo member, object instance) => member switch
    {
        FieldInfo field => field.GetValue(instance),
        PropertyInfo property => property.GetValue(instance),
        _ => null,
    };

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
}
