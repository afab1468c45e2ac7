using System.Reflection;
using System.Runtime.InteropServices;

namespace Lanternvale.Platform.Core;

/// <summary>The game's version (set once, in the build's properties) and a one-line description of the build.</summary>
public static class BuildInfo
{
    /// <summary>The version, e.g. "0.9.0".</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>"Lanternvale 0.9.0 (linux-x64, .NET 10.0.0)".</summary>
    public static string Banner { get; } =
        $"Lanternvale {Version} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";
}
