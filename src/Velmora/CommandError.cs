using System.Text.RegularExpressions;

namespace Velmora;

/// <summary>A command cannot go on for a reason the person at the terminal can fix: one line, exit code 2.</summary>
public sealed partial class CommandError(string message) : Exception(message)
{
    /// <summary>The line for the terminal: the runtime's own wording (a parameter's name, "Is a directory : path") made plain.</summary>
    public static string Plain(string message)
    {
        var s = ParameterName().Replace(message, "");
        s = IsADirectory().Replace(s, "it is a folder");
        return s.ReplaceLineEndings(" ").Trim();
    }

    [GeneratedRegex(@"\s*\(Parameter '[^']*'\)")]
    private static partial Regex ParameterName();

    [GeneratedRegex(@"Is a directory\s*:\s*'?[^')]*'?")]
    private static partial Regex IsADirectory();
}
