using System.Diagnostics;
using System.Globalization;

namespace Vesk.Debug;

/// <summary>One frame of a call stack as the file logger writes it under an error entry.</summary>
public readonly record struct CallerFrame(string TypePath, string Method, string File, int Line)
{
    /// <summary>" at Namespace.Type.Method File.cs:12".</summary>
    public string Format() => string.Format(CultureInfo.InvariantCulture, " at {0}.{1} {2}:{3}", TypePath, Method, File, Line);

    /// <summary>The caller's stack, without the frames of the logging classes themselves.</summary>
    public static List<CallerFrame> Capture()
    {
        var frames = new List<CallerFrame>();
        foreach (var frame in new StackTrace(1, true).GetFrames())
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            if (type == typeof(EaseLogger) || type == typeof(LogFile) || type == typeof(CallerFrame))
                continue;
            frames.Add(new CallerFrame(TypePathOf(type), method?.Name ?? "", FileNameOf(frame), frame.GetFileLineNumber()));
        }
        return frames;
    }

    private static string TypePathOf(Type? type)
    {
        if (type == null)
            return "";
        return string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;
    }

    private static string FileNameOf(StackFrame frame)
    {
        var file = frame.GetFileName();
        return string.IsNullOrEmpty(file) ? "" : Path.GetFileName(file);
    }
}
