using System.Collections;
using System.Reflection;

namespace MV.Avg;

/// <summary>One text key the code speaks, with the member that holds it ("MistyHarbour.Pages.Start.StartPage.NewGameKey").</summary>
public readonly record struct CodeTextKey(string Member, string Key);

/// <summary>
/// The text keys of an assembly's static members marked <see cref="TextKeyAttribute"/>. Marked instance members
/// are keys of the content's objects (<see cref="ContentTextKeys"/>), read where the content holds them.
/// </summary>
public static class CodeTextKeys
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The keys of every marked static member; one that holds no text is a fault.</summary>
    public static List<CodeTextKey> Of(Assembly assembly, List<string> faults)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(faults);
        var found = new List<CodeTextKey>();
        foreach (var type in assembly.GetTypes())
        {
            foreach (var member in type.GetMembers(Members).Where(m => m.IsDefined(typeof(TextKeyAttribute), false)))
            {
                var name = type.FullName + "." + member.Name;
                if (!TryRead(member, out var value))
                    continue;
                var keys = new List<string>();
                Flatten(value, keys);
                if (keys.Count == 0)
                    faults.Add("code " + name + ": marked as a text key but holds no text");
                found.AddRange(keys.Select(key => new CodeTextKey(name, key)));
            }
        }
        return found;
    }

    private static bool TryRead(MemberInfo member, out object? value)
    {
        value = null;
        switch (member)
        {
            case FieldInfo { IsStatic: true } field:
                value = field.IsLiteral ? field.GetRawConstantValue() : field.GetValue(null);
                return true;
            case PropertyInfo property when property.GetMethod is { IsStatic: true }:
                value = property.GetValue(null);
                return true;
            default:
                return false;
        }
    }

    private static void Flatten(object? value, List<string> keys)
    {
        switch (value)
        {
            case null:
                return;
            case string text:
                if (text.Length > 0)
                    keys.Add(text);
                return;
            case IDictionary dictionary:
                foreach (var item in dictionary.Values)
                    Flatten(item, keys);
                return;
            case IEnumerable items:
                foreach (var item in items)
                    Flatten(item, keys);
                return;
        }
    }
}
