/*
 * Reads JSON into typed values by recursion: TryRead picks a reader by the shape of the JSON and
 * the wanted type, lists, dictionaries and records call it again for their parts, and BindMembers
 * sets the results on an object. A reader that returns false has already recorded the fault in the
 * shared error list, so its callers pass the false on without reporting it again. Containers and
 * objects carry on after a faulty part, so that one pass reports the faults of the other parts as
 * well. References go to the reference source and "$type" names to the type registry.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Loom.Content;

/// <summary>
/// Turns JSON values into field values of a given type and binds JSON objects onto objects by member name.
/// Every fault is recorded with the file, the JSON path and the field; a faulty value leaves its field as it
/// was. The same reader serves instantiation (real references) and the content check (references only checked).
/// </summary>
internal sealed partial class ValueReader
{
    public const string TypeKey = "$type";
    public const string RefKey = "$ref";
    /// <summary>
    /// Has a meaning only beside "$ref": TryRead looks for "$ref" and "$asset" to recognise a
    /// reference, not for this key.
    /// </summary>
    public const string ComponentKey = "$component";
    public const string AssetKey = "$asset";

    private readonly TypeRegistry registry;
    private readonly IReferenceSource references;
    /// <summary>
    /// Shared with whoever made the reader. ReadRecord compares its count before and after binding,
    /// so nothing may remove errors while a value is being read.
    /// </summary>
    private readonly ContentErrorList errors;
    private readonly string file;

    public ValueReader(TypeRegistry registry, IReferenceSource references, ContentErrorList errors, string file)
    {
        this.registry = registry;
        this.references = references;
        this.errors = errors;
        this.file = file;
    }

    /// <summary>
    /// Public so that code with its own table of keys, such as TransformValues, reports under the
    /// same file as the reader.
    /// </summary>
    public void Error(string path, string field, string message) => errors.Add(file, path, field, message);

    // ---------------------------------------------------------------- objects

    /// <summary>
    /// Sets the members of <paramref name="target"/> (of <paramref name="type"/>) from the keys of a JSON object.
    /// With a null target the values are only read and checked. Keys starting with '$' are directives: those in
    /// <paramref name="directives"/> are the caller's, any other is a fault.
    /// </summary>
    public void BindMembers(JsonElement json, Type type, object? target, string path, params string[] directives)
    {
        var members = SerializedMembers.Of(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            var key = property.Name;
            var keyPath = JsonPaths.Key(path, key);
            // A JsonElement hands out repeated keys one after the other. The first one counts,
            // even when its value turns out faulty; later ones are reported and not read.
            if (!seen.Add(key))
            {
                Error(keyPath, type.Name + "." + key, "the key appears twice");
                continue;
            }
            // Sorted out before the member lookup, so a directive is never taken for a member. The
            // caller has dealt with its own directives itself: ReadRecord passes "$type" after
            // using it.
            if (key.StartsWith('$'))
            {
                if (Array.IndexOf(directives, key) < 0)
                    Error(keyPath, type.Name, $"unknown directive '{key}'");
                continue;
            }
            var member = members.Find(key, out var why);
            if (member == null)
            {
                Error(keyPath, type.Name + "." + key, why);
                continue;
            }
            var field = member.Label;
            // The value is read before the target is looked at, so a check without a target still
            // finds the faults inside it. After a faulty read the member is not touched.
            if (!TryRead(property.Value, member.Type, keyPath, field, out var value) || target == null)
                continue;
            // Setting a member may run code that throws; that becomes a content fault of this key,
            // and binding goes on with the next one.
            try
            {
                member.SetValue(target, value);
            }
            catch (Exception e)
            {
                Error(keyPath, field, "setting the value failed: " + ReasonOf(e));
            }
        }
    }

    // ---------------------------------------------------------------- values

    /// <summary>Reads one value as <paramref name="type"/>; false (with the fault recorded) when it does not fit.</summary>
    public bool TryRead(JsonElement json, Type type, string path, string field, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types (strings, lists and references to objects or assets among
            // them) and nullable value types. A plain int or struct refuses it.
            if (!type.IsValueType || underlying != null)
                return true;
            return Fail(path, field, $"null is not a {Describe(type)}");
        }
        // From here an int? is read as an int. That is enough for setting it, because a boxed int?
        // that has a value is the same as a boxed int.
        if (underlying != null)
            type = underlying;

        // The shape of the JSON decides before the type does, so a reference in a field that takes
        // none gets a message about references. With both keys present "$ref" wins, and its reader
        // then refuses "$asset" as an extra key.
        if (json.ValueKind == JsonValueKind.Object)
        {
            if (json.TryGetProperty(RefKey, out _))
                return ReadObjectReference(json, type, path, field, out value);
            if (json.TryGetProperty(AssetKey, out _))
                return ReadAssetReference(json, type, path, field, out value);
        }
        // A value that gets here was not written as a reference. Without this test and the next,
        // such types would run on to ReadRecord, which tries to create a new object from the JSON
        // instead of pointing at an existing one.
        if (SceneTypes.IsSceneReference(type))
            return Fail(path, field, $"a {Describe(type)} is written as {{\"$ref\": \"path/in/template\"}}");
        if (typeof(DataAsset).IsAssignableFrom(type) || typeof(Template).IsAssignableFrom(type))
            return Fail(path, field, $"a {Describe(type)} is written as {{\"$asset\": \"address\"}}");

        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? Ok(json.GetString(), out value) : Expected(path, field, "a string", json);
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => Ok(true, out value),
                JsonValueKind.False => Ok(false, out value),
                _ => Expected(path, field, "true or false", json),
            };
        }
        if (type.IsEnum)
            return ReadEnum(json, type, path, field, out value);
        if (IsNumber(type))
            return ReadNumber(json, type, path, field, out value);
        if (type == typeof(Color))
            return ReadColor(json, path, field, out value);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
            return ReadVector(json, type, path, field, out value);
        if (type == typeof(Rect))
            return ReadRect(json, path, field, out value);
        if (type == typeof(Animation.AnimationCurve))
            return ReadCurve(json, path, field, out value);
        if (type.IsArray)
            return ReadArray(json, type, path, field, out value);
        if (ListElementType(type) is { } element)
            return ReadList(json, element, path, field, out value);
        if (DictionaryValueType(type) is { } dictValue)
            return ReadDictionary(json, type, dictValue, path, field, out value);
        // Whatever no test above has claimed is taken for a record; CanCreate then turns away the
        // types that cannot be made from an object.
        return ReadRecord(json, type, path, field, out value);
    }

    /// <summary>
    /// Sets the result and returns true in one expression, so that a reader can end in a
    /// conditional or a switch arm.
    /// </summary>
    private static bool Ok(object? v, out object? value)
    {
        value = v;
        return true;
    }

    /// <summary>
    /// Leaves the caller's out value as it is, which is why the readers set theirs before they can
    /// fail.
    /// </summary>
    private bool Fail(string path, string field, string message)
    {
        Error(path, field, message);
        return false;
    }

    private bool Expected(string path, string field, string what, JsonElement got) =>
        Fail(path, field, $"expected {what}, found {Kind(got)}");

    /// <summary>
    /// Numbers and booleans are quoted as they are written in the file, so a message shows 1.50 and
    /// not 1.5.
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "the string \"" + e.GetString() + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    /// <summary>What went wrong in a constructor or setter called by reflection (not the reflection wrapper).</summary>
    public static string ReasonOf(Exception e) =>
        (e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e).Message;

    /// <summary>
    /// The runtime names a generic type with a backtick and its number of arguments (List`1). The
    /// name is cut there and the arguments are described in turn, giving for example
    /// Dictionary&lt;String, List&lt;Int32&gt;&gt;.
    /// </summary>
    public static string Describe(Type type) => type.IsGenericType
        ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(Describe)) + ">"
        : type.Name;

    // ---------------------------------------------------------------- references

    private bool ReadObjectReference(JsonElement json, Type type, string path, string field, out object? value)
    {
        value = null;
        // Asked first, so that a field that can take no object is reported as such, whatever else
        // the reference holds.
        if (!SceneTypes.TakesObjectReference(type))
            return Fail(path, field, $"\"$ref\" points at objects of the template, but the field is a {Describe(type)}");
        string? componentType = null;
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name == RefKey || p.Name == ComponentKey)
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    return Fail(JsonPaths.Key(path, p.Name), field, $"\"{p.Name}\" must be a string");
                if (p.Name == ComponentKey)
                    componentType = p.Value.GetString();
                continue;
            }
            return Fail(JsonPaths.Key(path, p.Name), field, $"a reference has only \"$ref\" and \"$component\", not '{p.Name}'");
        }
        // The loop above has made sure that "$ref" is a string, so this is not null. The component
        // type stays null when "$component" is not given.
        var target = json.GetProperty(RefKey).GetString()!;
        // The reference source decides whether the target exists and fits the field, and words the
        // error; the fault is placed at the "$ref" key.
        if (!references.TryResolveObject(target, componentType, type, out value, out var error))
            return Fail(JsonPaths.Key(path, RefKey), field, error);
        return true;
    }

    private bool ReadAssetReference(JsonElement json, Type type, string path, string field, out object? value)
    {
        value = null;
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name != AssetKey)
                return Fail(JsonPaths.Key(path, p.Name), field, $"an asset reference has only \"$asset\", not '{p.Name}'");
        }
        var address = json.GetProperty(AssetKey);
        if (address.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(address.GetString()))
            return Fail(JsonPaths.Key(path, AssetKey), field, "\"$asset\" must be a non-empty address");
        // Refused before the source is asked: an object of the template cannot come from an
        // address, however well formed that is.
        if (SceneTypes.IsSceneReference(type))
            return Fail(path, field, $"a {Describe(type)} is an object of the template, written as {{\"$ref\": \"path\"}}");
        if (!references.TryResolveAsset(address.GetString()!, type, out value, out var error))
            return Fail(JsonPaths.Key(path, AssetKey), field, error);
        return true;
    }

    // ---------------------------------------------------------------- numbers and enums

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(decimal);

    private bool ReadNumber(JsonElement json, Type type, string path, string field, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number)
            return Expected(path, field, "a number", json);
        if (type == typeof(float) || type == typeof(double))
        {
            var d = json.GetDouble();
            // A double such as 1e39 becomes infinity as a float. The second test also catches
            // doubles slightly above float.MaxValue, which the cast would round down to it.
            if (type == typeof(float) && (double.IsInfinity((float)d) || Math.Abs(d) > float.MaxValue))
                return Fail(path, field, $"{json.GetRawText()} is out of range (Single)");
            // Without the cast to object the conditional would have the type double and box a
            // float as a double; unboxing it as a float, as TransformValues does for "z", would
            // then throw.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (type == typeof(decimal))
            return json.TryGetDecimal(out var m) ? Ok(m, out value) : Fail(path, field, json.GetRawText() + " is out of range (Decimal)");
        // Has its own branch because its upper half, above 9223372036854775807, does not fit the
        // long that the other whole types go through.
        if (type == typeof(ulong))
            return json.TryGetUInt64(out var u) ? Ok(u, out value) : Fail(path, field, $"{json.GetRawText()} is not a whole number (UInt64)");
        if (!json.TryGetInt64(out var l))
            return Fail(path, field, $"{json.GetRawText()} is not a whole number ({type.Name})");
        try
        {
            // Unlike a plain cast this checks the range: 300 for a byte or -1 for a uint throws,
            // and is reported below as out of range.
            value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return Fail(path, field, $"{l} is out of range ({type.Name})");
        }
    }

    private bool ReadEnum(JsonElement json, Type type, string path, string field, out object? value)
    {
        value = null;
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (!json.TryGetInt64(out var n))
                return Fail(path, field, $"{json.GetRawText()} is not a value of {type.Name}");
            var candidate = Enum.ToObject(type, n);
            // A flags enum takes any mix of the bits its members use: with members 1, 2 and 4 the
            // number 5 passes and 8 does not. Zero passes even without a member for it. Other
            // enums need a member with exactly this value.
            if (flags ? (n & ~AllBits(type)) == 0 : Enum.IsDefined(type, candidate))
                return Ok(candidate, out value);
            return Fail(path, field, $"{n} is not a value of {type.Name}");
        }
        if (json.ValueKind != JsonValueKind.String)
            return Expected(path, field, "the name of a " + type.Name + " value", json);
        var text = json.GetString()!;
        // Empty parts are kept on purpose of the checks below: "A," has two parts, and for a flags
        // enum the empty one then fails as an unknown name.
        var parts = text.Split([',', '|'], StringSplitOptions.TrimEntries);
        if (parts.Length > 1 && !flags)
            return Fail(path, field, $"'{text}' names several values, but {type.Name} takes one");
        long combined = 0;
        foreach (var part in parts)
        {
            // Compared with the names first, letter case included, because Enum.Parse would also
            // accept a number written as text, such as "3".
            if (Array.IndexOf(Enum.GetNames(type), part) < 0)
                return Fail(path, field, $"'{part}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            // For flags the named values are merged, so names worth 1 and 4 give 5. An enum
            // without flags has one part here, and its value goes through unchanged.
            combined |= Convert.ToInt64(Enum.Parse(type, part), CultureInfo.InvariantCulture);
        }
        return Ok(Enum.ToObject(type, combined), out value);
    }

    private static long AllBits(Type type)
    {
        long all = 0;
        foreach (var v in Enum.GetValues(type))
            all |= Convert.ToInt64(v, CultureInfo.InvariantCulture);
        return all;
    }

    // ---------------------------------------------------------------- colours, vectors, rects

    private bool ReadFloats(JsonElement json, string[] names, int required, string path, string field, string what, out float[] values)
    {
        // Has room for all names and starts at 0, which is what optional numbers left out keep. A
        // caller that needs another default must find out for itself whether the number was given,
        // as ReadColor does for alpha.
        values = new float[names.Length];
        if (json.ValueKind == JsonValueKind.Array)
        {
            var count = json.GetArrayLength();
            if (count < required || count > names.Length)
            {
                // Reads "4" when all numbers are required, and "3 to 4" when the last one may be
                // missing.
                var size = required == names.Length ? required.ToString(CultureInfo.InvariantCulture) : required + " to " + names.Length;
                return Fail(path, field, $"a {what} list has {size} numbers, found {count}");
            }
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                    return Expected(JsonPaths.Index(path, i), field, "a number", item);
                values[i++] = (float)item.GetDouble();
            }
            return true;
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            // Tells a number that is missing from one written as 0, which look the same in the
            // values.
            var seen = new bool[names.Length];
            foreach (var p in json.EnumerateObject())
            {
                var index = Array.IndexOf(names, p.Name);
                if (index < 0)
                    return Fail(JsonPaths.Key(path, p.Name), field, $"a {what} has only {string.Join(", ", names)}");
                if (p.Value.ValueKind != JsonValueKind.Number)
                    return Expected(JsonPaths.Key(path, p.Name), field, "a number", p.Value);
                values[index] = (float)p.Value.GetDouble();
                seen[index] = true;
            }
            // Checks the first names of the table, so optional names must stand behind the
            // required ones.
            for (var i = 0; i < required; i++)
            {
                if (!seen[i])
                    return Fail(path, field, $"the {what} lacks '{names[i]}'");
            }
            return true;
        }
        return Expected(path, field, $"a {what} (a list of numbers or an object of {string.Join(", ", names)})", json);
    }

    private bool ReadColor(JsonElement json, string path, string field, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // Text must start with '#' or be a known colour name before it is parsed, so anything
            // else the parser might take is refused here.
            if ((text.StartsWith('#') || Color.IsColorName(text)) && Color.TryParseHtml(text, out var parsed))
                return Ok(parsed, out value);
            return Fail(path, field, $"'{text}' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or a colour name such as \"white\")");
        }
        if (!ReadFloats(json, ["r", "g", "b", "a"], 3, path, field, "colour", out var c))
            return false;
        // A colour without alpha is opaque, but ReadFloats leaves 0 there, which may also be
        // meant. So the JSON is asked whether alpha was written: [1, 0, 0] gets 1 and [1, 0, 0, 0]
        // gets 0.
        var alpha = json.ValueKind == JsonValueKind.Array ? (json.GetArrayLength() > 3 ? c[3] : 1f) : (json.TryGetProperty("a", out _) ? c[3] : 1f);
        return Ok(new Color(c[0], c[1], c[2], alpha), out value);
    }

    private bool ReadVector(JsonElement json, Type type, string path, string field, out object? value)
    {
        value = null;
        // The number of names drives the rest: all of them are required, and their count picks the
        // vector to build below.
        var names = type == typeof(Vector2) ? ["x", "y"] : type == typeof(Vector3) ? new[] { "x", "y", "z" } : ["x", "y", "z", "w"];
        if (!ReadFloats(json, names, names.Length, path, field, type.Name, out var v))
            return false;
        value = names.Length switch
        {
            2 => new Vector2(v[0], v[1]),
            3 => new Vector3(v[0], v[1], v[2]),
            _ => (object)new Vector4(v[0], v[1], v[2], v[3]),
        };
        return true;
    }

    private bool ReadRect(JsonElement json, string path, string field, out object? value)
    {
        value = null;
        if (!ReadFloats(json, ["x", "y", "width", "height"], 4, path, field, "rect", out var r))
            return false;
        return Ok(new Rect(r[0], r[1], r[2], r[3]), out value);
    }

    // ---------------------------------------------------------------- lists and dictionaries

    private static Type? ListElementType(Type type)
    {
        if (!type.IsGenericType)
            return null;
        var definition = type.GetGenericTypeDefinition();
        // The interfaces listed are those a List<T> can be assigned to, since ReadList makes a
        // List<T> for each of them. A class derived from List<T> does not match.
        if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(ICollection<>)
            || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    private static Type? DictionaryValueType(Type type)
    {
        if (!type.IsGenericType)
            return null;
        var definition = type.GetGenericTypeDefinition();
        // Keys of a JSON object are strings, so other key types are not taken: a Dictionary<int,
        // T> gets null here and goes on to ReadRecord.
        if ((definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
            && type.GetGenericArguments()[0] == typeof(string))
            return type.GetGenericArguments()[1];
        return null;
    }

    private bool ReadItems(JsonElement json, Type element, string path, string field, IList into)
    {
        if (json.ValueKind != JsonValueKind.Array)
            return Expected(path, field, "a list", json);
        // A faulty item is left out and reading goes on, so the faults of later items are reported
        // too. The shortened list is of no use to callers, who must drop it when this returns
        // false.
        var ok = true;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (TryRead(item, element, JsonPaths.Index(path, i), field, out var v))
                into.Add(v);
            else
                ok = false;
            // Counts faulty items as well, so the path names the item's place in the file, not in
            // the list.
            i++;
        }
        return ok;
    }

    private bool ReadList(JsonElement json, Type element, string path, string field, out object? value)
    {
        // The element type is known only at run time, so the list is made by reflection and filled
        // through IList.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        value = list;
        return ReadItems(json, element, path, field, list);
    }

    private bool ReadArray(JsonElement json, Type type, string path, string field, out object? value)
    {
        value = null;
        // Rules out int[,] but not int[][], whose elements are arrays themselves and come back
        // here through TryRead.
        if (type.GetArrayRank() != 1)
            return Fail(path, field, $"{Describe(type)} is not supported; use a list");
        var element = type.GetElementType()!;
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        // The items are gathered in a list first, and an array is made only when all of them could
        // be read.
        if (!ReadItems(json, element, path, field, list))
            return false;
        var array = Array.CreateInstance(element, list.Count);
        list.CopyTo(array, 0);
        value = array;
        return true;
    }

    private bool ReadDictionary(JsonElement json, Type type, Type valueType, string path, string field, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
            return Expected(path, field, "an object of named values", json);
        var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        var ok = true;
        foreach (var p in json.EnumerateObject())
        {
            var keyPath = JsonPaths.Key(path, p.Name);
            // The first value counts. Keys whose value was faulty are not in the dictionary, so a
            // repeat of one is read afresh, but the result is false by then anyway.
            if (dict.Contains(p.Name))
            {
                ok = Fail(keyPath, field, "the key appears twice");
                continue;
            }
            if (TryRead(p.Value, valueType, keyPath, field, out var v))
                dict[p.Name] = v;
            else
                ok = false;
        }
        value = dict;
        return ok;
    }

    // ---------------------------------------------------------------- nested records

    private bool ReadRecord(JsonElement json, Type type, string path, string field, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
            return Expected(path, field, "an object for a " + Describe(type), json);
        // The declared type holds unless "$type" names another. The registry finds only types that
        // fit the declared one, so the instance can be assigned to the field.
        var actual = type;
        if (json.TryGetProperty(TypeKey, out var named))
        {
            if (named.ValueKind != JsonValueKind.String)
                return Fail(JsonPaths.Key(path, TypeKey), field, "\"$type\" must be a type name");
            actual = registry.Find(named.GetString()!, type, out var why);
            if (actual == null)
                return Fail(JsonPaths.Key(path, TypeKey), field, why);
        }
        // Asks about the type to be created, not the declared one, so a field of an abstract type
        // works once "$type" names a concrete kind.
        if (!CanCreate(actual, out var reason))
            return Fail(path, field, reason);
        object instance;
        try
        {
            // Takes non-public constructors too, in step with the test in CanCreate. A struct
            // comes back boxed, and BindMembers fills that same box.
            instance = Activator.CreateInstance(actual, nonPublic: true)!;
        }
        catch (Exception e)
        {
            return Fail(path, field, $"creating a {actual.Name} failed: {ReasonOf(e)}");
        }
        // BindMembers returns nothing, so a grown error count is how a fault further in is
        // noticed. One bad key is enough to refuse the whole record, and the outer field then
        // keeps the value it had.
        var before = errors.Count;
        BindMembers(json, actual, instance, path, TypeKey);
        value = instance;
        return errors.Count == before;
    }

    /// <summary>Whether a record of this type can be made from a JSON object.</summary>
    public static bool CanCreate(Type type, out string reason)
    {
        reason = "";
        // Comes first because its message tells the writer what to add. The next test turns away
        // types of the core library, such as DateTime, and the last one exempts value types, which
        // can be made without a constructor.
        if (type.IsAbstract || type.IsInterface)
            reason = $"{Describe(type)} is abstract; name the kind with \"$type\"";
        else if (type.IsPrimitive || type.IsPointer || typeof(Delegate).IsAssignableFrom(type) || type.Assembly == typeof(object).Assembly)
            reason = $"fields of type {Describe(type)} cannot be written in content";
        else if (!type.IsValueType && type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) == null)
            reason = $"a {Describe(type)} cannot be written inline (it has no parameterless constructor); refer to an asset with {{\"$asset\": \"address\"}}";
        return reason.Length == 0;
    }
}
