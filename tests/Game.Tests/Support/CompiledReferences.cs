using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;

namespace MistyHarbour.Tests.Support;

/// <summary>One type a source file names, as the compiler resolved it.</summary>
public sealed record CompiledReference(string File, string FromNamespace, Type To);

/// <summary>
/// Reads the types each compiled type names: its base type and interfaces, fields, properties, events, method
/// signatures, generic arguments and constraints, attributes, local variables and every type, method and field
/// its method bodies name. A type the compiler wrote (a closure, a lambda's class, a state machine) counts for
/// the type it was written for; each reference is placed in a source file through the portable debug symbols.
/// </summary>
public sealed class CompiledReferences
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Marks the debug entry that lists the files of a type without method bodies (an interface, an enum).</summary>
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private static readonly OpCode?[] OneByte = new OpCode?[256];
    private static readonly OpCode?[] TwoByte = new OpCode?[256];

    private readonly Dictionary<int, string> methodFiles = [];
    private readonly Dictionary<int, List<string>> typeFiles = [];
    private readonly string sourceRoot;

    static CompiledReferences()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            var value = (ushort)code.Value;
            if (code.Size == 1)
                OneByte[value] = code;
            else
                TwoByte[value & 0xFF] = code;
        }
    }

    /// <param name="symbols">The assembly's portable debug symbols.</param>
    /// <param name="sourceRoot">The folder the files are named from; files outside it (generated sources) count for their type's own file.</param>
    public CompiledReferences(Stream symbols, string sourceRoot)
    {
        this.sourceRoot = Path.GetFullPath(sourceRoot);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(symbols, MetadataStreamOptions.LeaveOpen | MetadataStreamOptions.PrefetchMetadata);
        var pdb = provider.GetMetadataReader();
        foreach (var handle in pdb.MethodDebugInformation)
        {
            var info = pdb.GetMethodDebugInformation(handle);
            var point = info.GetSequencePoints().Cast<SequencePoint?>().FirstOrDefault(p => !p!.Value.IsHidden);
            var file = point == null ? null : SourceFile(pdb, point.Value.Document);
            if (file != null)
                methodFiles[MetadataTokens.GetToken(handle.ToDefinitionHandle())] = file;
        }
        foreach (var handle in pdb.CustomDebugInformation)
        {
            var entry = pdb.GetCustomDebugInformation(handle);
            if (entry.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(entry.Kind) != TypeDefinitionDocuments)
                continue;
            var blob = pdb.GetBlobReader(entry.Value);
            var files = new List<string>();
            while (blob.RemainingBytes > 0)
            {
                var file = SourceFile(pdb, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
                if (file != null)
                    files.Add(file);
            }
            typeFiles[MetadataTokens.GetToken(entry.Parent)] = files;
        }
    }

    /// <summary>Every type the assembly's own types name, with the file that names it.</summary>
    public IEnumerable<CompiledReference> Of(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            var owner = Owner(type);
            if (owner.Namespace == null)
                continue;
            var typeFile = FileOf(type);
            foreach (var named in Named(type))
                yield return new CompiledReference(typeFile, owner.Namespace, named);
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                var file = methodFiles.GetValueOrDefault(method.MetadataToken) ?? typeFile;
                foreach (var named in Named(method))
                    yield return new CompiledReference(file, owner.Namespace, named);
            }
        }
    }

    /// <summary>The type a compiler-written type was written for; the type itself otherwise.</summary>
    private static Type Owner(Type type)
    {
        var owner = type;
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.Name.Contains('<', StringComparison.Ordinal) || t.IsDefined(typeof(CompilerGeneratedAttribute), false))
                owner = t.DeclaringType ?? t;
        }
        return owner;
    }

    /// <summary>
    /// The file a type's own references count for: its one file, or for a type over several files the one named
    /// after it; a compiler-written type takes the file of its methods, else of the type it was written for.
    /// </summary>
    private string FileOf(Type type)
    {
        var files = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared))
            .Select(m => methodFiles.GetValueOrDefault(m.MetadataToken))
            .Concat(typeFiles.GetValueOrDefault(type.MetadataToken) ?? [])
            .OfType<string>()
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        if (files.Count == 1)
            return files[0];
        var outer = type;
        while (outer.DeclaringType != null && !files.Any(f => Path.GetFileNameWithoutExtension(f) == BaseName(outer)))
            outer = outer.DeclaringType;
        var named = files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == BaseName(outer));
        if (named != null)
            return named;
        if (files.Count > 0)
            return files[0];
        return type.DeclaringType != null ? FileOf(type.DeclaringType) : type.FullName!;
    }

    private static string BaseName(Type type) => type.Name.Split('`')[0];

    private string? SourceFile(MetadataReader pdb, DocumentHandle handle)
    {
        var path = Path.GetFullPath(pdb.GetString(pdb.GetDocument(handle).Name));
        var relative = Path.GetRelativePath(sourceRoot, path).Replace('\\', '/');
        if (relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative)
            || relative.Contains("obj/", StringComparison.Ordinal))
            return null;
        return relative;
    }

    private static IEnumerable<Type> Named(Type type)
    {
        var named = new List<Type?> { type.BaseType };
        named.AddRange(type.GetInterfaces());
        named.AddRange(Attributes(type.GetCustomAttributesData()));
        if (type.IsGenericTypeDefinition)
            named.AddRange(type.GetGenericArguments().SelectMany(a => a.GetGenericParameterConstraints()));
        foreach (var field in type.GetFields(Declared))
        {
            named.Add(field.FieldType);
            named.AddRange(Attributes(field.GetCustomAttributesData()));
        }
        foreach (var property in type.GetProperties(Declared))
        {
            named.Add(property.PropertyType);
            named.AddRange(Attributes(property.GetCustomAttributesData()));
        }
        foreach (var handler in type.GetEvents(Declared))
        {
            named.Add(handler.EventHandlerType);
            named.AddRange(Attributes(handler.GetCustomAttributesData()));
        }
        return named.OfType<Type>();
    }

    private static IEnumerable<Type> Named(MethodBase method)
    {
        var named = new List<Type?>();
        if (method is MethodInfo info)
        {
            named.Add(info.ReturnType);
            named.AddRange(Attributes(info.ReturnParameter.GetCustomAttributesData()));
        }
        named.AddRange(Attributes(method.GetCustomAttributesData()));
        foreach (var parameter in method.GetParameters())
        {
            named.Add(parameter.ParameterType);
            named.AddRange(Attributes(parameter.GetCustomAttributesData()));
        }
        if (method.IsGenericMethodDefinition)
            named.AddRange(method.GetGenericArguments().SelectMany(a => a.GetGenericParameterConstraints()));
        var body = method.GetMethodBody();
        if (body != null)
        {
            named.AddRange(body.LocalVariables.Select(l => l.LocalType));
            named.AddRange(body.ExceptionHandlingClauses.Where(c => c.Flags == ExceptionHandlingClauseOptions.Clause).Select(c => c.CatchType));
            named.AddRange(BodyTokens(method, body.GetILAsByteArray() ?? []));
        }
        return named.OfType<Type>();
    }

    /// <summary>The declaring types of the members a method body names, and the types it names outright.</summary>
    private static IEnumerable<Type> BodyTokens(MethodBase method, byte[] il)
    {
        foreach (var member in BodyMembers(method, il))
        {
            if (member is Type named)
                yield return named;
            else if (member.DeclaringType != null)
                yield return member.DeclaringType;
            if (member is MethodInfo { IsGenericMethod: true } generic)
            {
                foreach (var argument in generic.GetGenericArguments())
                    yield return argument;
            }
        }
    }

    /// <summary>The types, methods and fields a method's body names, resolved in the method's generic context.</summary>
    public static IEnumerable<MemberInfo> BodyMembers(MethodBase method)
    {
        ArgumentNullException.ThrowIfNull(method);
        return BodyMembers(method, method.GetMethodBody()?.GetILAsByteArray() ?? []);
    }

    private static IEnumerable<MemberInfo> BodyMembers(MethodBase method, byte[] il)
    {
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            var code = il[at] == 0xFE ? TwoByte[il[at + 1]] : OneByte[il[at]];
            if (code == null)
                throw new InvalidOperationException($"unknown instruction at {at} in {method.DeclaringType}.{method.Name}");
            at += code.Value.Size;
            switch (code.Value.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    var member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                    if (member != null)
                        yield return member;
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                default:
                    at += OperandSize(code.Value.OperandType);
                    break;
            }
        }
    }

    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    /// <summary>The attributes' own types and the types their arguments name (typeof).</summary>
    private static IEnumerable<Type> Attributes(IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var attribute in attributes)
        {
            yield return attribute.AttributeType;
            var arguments = attribute.ConstructorArguments.Concat(attribute.NamedArguments.Select(a => a.TypedValue));
            foreach (var argument in arguments)
            {
                if (argument.Value is Type named)
                    yield return named;
                if (argument.Value is IEnumerable<CustomAttributeTypedArgument> items)
                {
                    foreach (var item in items.Select(i => i.Value).OfType<Type>())
                        yield return item;
                }
            }
        }
    }

    /// <summary>A named type with its element and generic argument types, down to the plain types.</summary>
    public static IEnumerable<Type> Parts(Type type)
    {
        if (type.HasElementType)
        {
            foreach (var part in Parts(type.GetElementType()!))
                yield return part;
            yield break;
        }
        if (type.IsGenericParameter)
            yield break;
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            yield return type.GetGenericTypeDefinition();
            foreach (var part in type.GetGenericArguments().SelectMany(Parts))
                yield return part;
            yield break;
        }
        yield return type;
    }
}
