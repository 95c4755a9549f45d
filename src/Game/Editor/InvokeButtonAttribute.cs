using System.Reflection;

namespace MistyHarbour.Editor;

/// <summary>Marks a method for a button of the authoring tool; the caption defaults to the method's name.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class InvokeButtonAttribute : Attribute
{
    /// <summary>Instance, static, public and non-public members (60).</summary>
    public const BindingFlags defaultFlags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public InvokeButtonAttribute()
    {
    }

    public InvokeButtonAttribute(string overrideName) => this.overrideName = overrideName;

    /// <summary>The button's caption; none means the method's name.</summary>
    public string? overrideName { get; }
}
