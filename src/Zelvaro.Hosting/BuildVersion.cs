using System.Reflection;

namespace Zelvaro.Hosting;

/// <summary>The version and the commit this program was built from, as --version, the game's log and its crash reports give them.</summary>
public static class BuildVersion
{
    /// <summary>"1.4.0 (commit 1a2b3c4d5e6f)", or the version alone when the build knew no commit.</summary>
    public static string Text
    {
        get
        {
            var informational = typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0) return informational;
            var commit = informational[(plus + 1)..];
            return $"{informational[..plus]} (commit {commit[..Math.Min(12, commit.Length)]})";
        }
    }
}
