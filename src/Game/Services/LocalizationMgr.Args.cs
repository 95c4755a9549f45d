using System.Globalization;
using Loom;

namespace MV.Avg;

/// <summary>The argument records of labels and how a list of them becomes a text.</summary>
public static partial class LocalizationMgr
{
    public const int MaxPooledLocalArgs = 10000;
    public const string RoleNameKey = "ROLENAME";

    private static readonly Stack<LocalArgs> LocalArgsPool = new();
    private static readonly HashSet<LocalArgs> Pooled = new(ReferenceEqualityComparer.Instance);

    /// <summary>Released records the pool keeps.</summary>
    public static int PooledLocalArgsCount => LocalArgsPool.Count;

    /// <summary>A record with the two fields set, reused from the pool when one is there.</summary>
    public static LocalArgs GetLocalArgs(string? key, string?[]? paramArr)
    {
        LocalArgs args;
        if (LocalArgsPool.Count > 0)
        {
            args = LocalArgsPool.Pop();
            Pooled.Remove(args);
        }
        else
        {
            args = new LocalArgs();
        }
        args.key = key;
        args.paramArr = paramArr;
        return args;
    }

    /// <summary>Gives a record back; beyond the pool's size it is dropped, and one already given back is an error.</summary>
    public static void ReleaseLocalArgs(LocalArgs? args)
    {
        if (args == null)
            return;
        if (Pooled.Contains(args))
        {
            Log.Error("LocalArgs released twice: " + args.key);
            return;
        }
        if (LocalArgsPool.Count >= MaxPooledLocalArgs)
            return;
        args.key = null;
        args.paramArr = null;
        LocalArgsPool.Push(args);
        Pooled.Add(args);
    }

    private static void ClearLocalArgsPool()
    {
        LocalArgsPool.Clear();
        Pooled.Clear();
    }

    /// <summary>
    /// The text of one argument: empty for "ROLENAME"; for no key the first parameter literally (the empty text
    /// when there is none); else the key's text, formatted with the parameters when it has any.
    /// </summary>
    public static string? ParseArg(LocalArgs? arg)
    {
        if (arg == null)
            return "";
        if (arg.key == RoleNameKey)
            return "";
        if (arg.key == null)
            return arg.paramArr is { Length: > 0 } literal ? literal[0] : "";
        var text = GetText(arg.key);
        if (string.IsNullOrEmpty(text))
            return text;
        return arg.paramArr is { Length: > 0 } values ? SafeFormat(text, values) : text;
    }

    /// <summary>
    /// The text of a whole list: the first argument's key gives the format, filled with its own parameters and
    /// then the text of every further argument.
    /// </summary>
    public static string ParseLocalArgs(IReadOnlyList<LocalArgs>? args)
    {
        if (args == null || args.Count == 0 || string.IsNullOrWhiteSpace(args[0].key))
            return "";
        var first = args[0];
        var format = GetText(first.key);
        if (string.IsNullOrWhiteSpace(format))
        {
            // With no table loaded nothing is missing from one (as for a plain key): only a loaded table's gap is a fault.
            if (curLanguageDic != null)
                Log.Error("没有找到对应的多语言文本：" + first.key);
            return "";
        }
        var own = first.paramArr ?? [];
        var values = new string?[own.Length + args.Count - 1];
        own.CopyTo(values, 0);
        for (var i = 1; i < args.Count; i++)
            values[own.Length + i - 1] = ParseArg(args[i]);
        return SafeFormat(format, values);
    }

    /// <summary>
    /// A composite format filled with the values; a text that is no valid format for them (a stray brace, a
    /// placeholder beyond the values) is logged and given back unformatted.
    /// </summary>
    public static string SafeFormat(string format, params object?[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException e)
        {
            Log.Error("text is no valid format for its " + values.Length + " values, shown unformatted: " + format + " (" + e.Message + ")");
            return format;
        }
    }
}
