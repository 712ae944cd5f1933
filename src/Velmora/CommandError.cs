namespace Velmora;

/// <summary>A command cannot go on for a reason the person at the terminal can fix: one line, exit code 2.</summary>
public sealed class CommandError(string message) : Exception(message);
