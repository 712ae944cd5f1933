using System.Reflection;
using System.Runtime.CompilerServices;
using Velmora.Engine;
using Xunit.Sdk;

namespace Velmora.Tests;

/// <summary>
/// The errors logged while a test runs (its constructor included) that it did not declare with
/// <see cref="Expect"/>. The runtime and the event bus log exceptions and carry on, so without this
/// check a test could pass while the code under it throws.
/// </summary>
public static class StrayErrors
{
    static readonly object gate = new();
    static readonly List<string> logged = new();
    static readonly List<string> expected = new();

    [ModuleInitializer]
    internal static void Listen() => Log.AddSink((level, message) =>
    {
        if (level < LogLevel.Error) return;
        lock (gate) logged.Add(message);
    });

    /// <summary>Declares that the running test logs errors containing <paramref name="fragment"/> on purpose.</summary>
    public static void Expect(string fragment)
    {
        lock (gate) expected.Add(fragment);
    }

    /// <summary>The errors logged since the last call that no declared fragment covers; starts afresh for the next test.</summary>
    internal static List<string> Take()
    {
        lock (gate)
        {
            var stray = logged.Where(e => !expected.Any(f => e.Contains(f, StringComparison.Ordinal))).ToList();
            logged.Clear();
            expected.Clear();
            return stray;
        }
    }
}

/// <summary>Fails a test that logged an error it did not declare (see <see cref="StrayErrors"/>).</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnStrayErrorsAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest)
    {
        var stray = StrayErrors.Take();
        if (stray.Count > 0)
            throw new XunitException("Errors were logged that the test did not expect (declare them with Expect):\n" + string.Join("\n----\n", stray));
    }
}
