using System.Diagnostics;
using System.Reflection;

namespace Loom;

/// <summary>The desktop operating systems the game runs on.</summary>
public enum RuntimePlatform
{
    Windows,
    Linux,
    MacOS,
}

/// <summary>What the build is: its version, whether it is a development build, and the platform it runs on.</summary>
public static partial class Application
{
    private static string? version;
    private static bool? developmentBuild;

    /// <summary>
    /// The application's version: the informational version of the program's assembly without its build
    /// metadata ("1.2.0", "1.3.0-beta"). Tools and tests may set another.
    /// </summary>
    public static string Version
    {
        get => version ??= VersionOf(Assembly.GetEntryAssembly());
        set => version = value;
    }

    /// <summary>Whether this is a development build: the program's assembly was compiled for debugging.</summary>
    public static bool IsDevelopmentBuild
    {
        get => developmentBuild ??= IsDebugBuild(Assembly.GetEntryAssembly());
        set => developmentBuild = value;
    }

    /// <summary>The operating system the game runs on; tests may set another.</summary>
    public static RuntimePlatform Platform { get; set; } = CurrentPlatform();

    /// <summary>The operating system this process runs on.</summary>
    public static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : RuntimePlatform.Linux;

    /// <summary>An assembly's version as <see cref="Version"/> reports it; "0.0.0" when there is none.</summary>
    public static string VersionOf(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
            return WithoutBuildMetadata(informational);
        var v = assembly?.GetName().Version;
        return v == null ? "0.0.0" : v.ToString(3);
    }

    /// <summary>"1.2.0+3f2a9c" becomes "1.2.0": the commit the compiler appends is not part of the version.</summary>
    internal static string WithoutBuildMetadata(string informationalVersion)
    {
        var plus = informationalVersion.IndexOf('+');
        return (plus < 0 ? informationalVersion : informationalVersion[..plus]).Trim();
    }

    internal static bool IsDebugBuild(Assembly? assembly) =>
        assembly?.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;

    private static void ResetBuildFacts()
    {
        version = null;
        developmentBuild = null;
        Platform = CurrentPlatform();
    }
}
