using System.Reflection;

namespace Velmora.Engine;

/// <summary>The version a build carries and the commit it was built from, read from an assembly's informational version ("1.0.0+commit").</summary>
public readonly record struct BuildVersion(string Version, string? Commit)
{
    /// <summary>How many characters of the commit are shown.</summary>
    public const int ShortCommit = 12;

    /// <summary>The version of the assembly that holds <see cref="BuildVersion"/>: every project of the game shares one.</summary>
    public static BuildVersion Current { get; } = Of(typeof(BuildVersion).Assembly);

    public static BuildVersion Of(Assembly assembly) =>
        Parse(assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
              ?? assembly.GetName().Version?.ToString(3));

    /// <summary>"1.0.0+abc…" as its version and commit; a text without a commit has none; nothing at all reads "0.0.0".</summary>
    public static BuildVersion Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return new BuildVersion("0.0.0", null);
        int plus = informational.IndexOf('+');
        if (plus < 0) return new BuildVersion(informational.Trim(), null);
        var commit = informational[(plus + 1)..].Trim();
        return new BuildVersion(informational[..plus].Trim(), commit.Length == 0 ? null : commit);
    }

    /// <summary>The commit as shown to people: its first <see cref="ShortCommit"/> characters, or "unknown".</summary>
    public string CommitShown => Commit is { } c ? c[..Math.Min(ShortCommit, c.Length)] : "unknown";

    /// <summary>"1.0.0 (commit 0123456789ab)".</summary>
    public override string ToString() => $"{Version} (commit {CommitShown})";
}
