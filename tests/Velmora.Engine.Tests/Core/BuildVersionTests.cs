/*
 * Checks how an informational version string is split into a version and a short commit, first on
 * fixed strings through Parse and then on the running build through Current.
 */
namespace Velmora.Engine.Tests.Core;

public class BuildVersionTests
{
    /// <summary>
    /// A commit longer than 12 characters is cut to its first 12 for display and a shorter one
    /// stays whole.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+0a34b6923b6b8fc8bfa44ec8756faaa805930b54", "1.0.0 (commit 0a34b6923b6b)")]
    [InlineData("1.2.3", "1.2.3 (commit unknown)")]       // built outside a repository
    [InlineData("1.2.3+", "1.2.3 (commit unknown)")]
    [InlineData("2.0.0-beta+abc", "2.0.0-beta (commit abc)")]
    [InlineData(null, "0.0.0 (commit unknown)")]
    public void The_version_and_commit_are_read_from_the_informational_version(string? informational, string shown) =>
        Assert.Equal(shown, BuildVersion.Parse(informational).ToString());

    [Fact]
    public void The_game_carries_a_version_and_the_commit_it_was_built_from()
    {
        var v = BuildVersion.Current;
        Assert.Matches(@"^\d+\.\d+\.\d+", v.Version);
        // a build from a repository knows its commit
        if (v.Commit != null) Assert.Matches("^[0-9a-f]{40}$", v.Commit);
    }
}
