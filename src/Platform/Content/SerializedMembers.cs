using System.Collections.Concurrent;
using System.Reflection;

namespace Loom.Content;

/// <summary>One field or property that content may set.</summary>
public sealed class SerializedMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    internal SerializedMember(FieldInfo field, string owner)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
        Label = owner + "." + Name;
    }

    internal SerializedMember(PropertyInfo property, string owner)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Label = owner + "." + Name;
    }

    public string Name { get; }

    /// <summary>"Type.Member" for fault messages, made once with the member rather than at every value read.</summary>
    public string Label { get; }

    public Type Type { get; }

    public bool IsProperty => property != null;

    public void SetValue(object target, object? value)
    {
        if (field != null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }

    public object? GetValue(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);
}

/// <summary>
/// The members of a type that content binds by name: public instance fields, non-public fields marked
/// [Serialized] (inherited ones too), and properties with a public getter and setter (or marked [Serialized]).
/// Read-only fields, indexers and anything marked [NotSerialized] are left out. A JSON key
/// matches a member exactly, or else ignoring case when that names only one member.
/// </summary>
public sealed class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, SerializedMembers> Cache = new();

    private readonly Dictionary<string, SerializedMember> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SerializedMember>> folded = new(StringComparer.OrdinalIgnoreCase);

    private SerializedMembers(Type type)
    {
        Type = type;
        var members = new List<SerializedMember>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSerializedAttribute)))
                    continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))
                    members.Add(new SerializedMember(f, type.Name));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || !p.CanWrite || !p.CanRead || p.IsDefined(typeof(NotSerializedAttribute)))
                    continue;
                var marked = p.IsDefined(typeof(SerializedAttribute));
                if (!marked && (p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true))
                    continue;
                members.Add(new SerializedMember(p, type.Name));
            }
        }
        foreach (var m in members)
        {
            // The most derived declaration of a name wins (members are listed from the type down to its bases).
            if (!exact.TryAdd(m.Name, m))
                continue;
            if (!folded.TryGetValue(m.Name, out var list))
                folded[m.Name] = list = new List<SerializedMember>();
            list.Add(m);
        }
        All = exact.Values.ToArray();
    }

    public Type Type { get; }

    public IReadOnlyList<SerializedMember> All { get; }

    public static SerializedMembers Of(Type type) => Cache.GetOrAdd(type, t => new SerializedMembers(t));

    /// <summary>The member a JSON key names, or null with the reason.</summary>
    public SerializedMember? Find(string key, out string error)
    {
        error = "";
        if (exact.TryGetValue(key, out var member))
            return member;
        if (folded.TryGetValue(key, out var list))
        {
            if (list.Count == 1)
                return list[0];
            error = $"'{key}' could be any of {string.Join(", ", list.Select(m => m.Name))} on {Type.Name}";
            return null;
        }
        error = $"{Type.Name} has no field '{key}'";
        return null;
    }
}
