using System.Reflection;
using Xunit.Sdk;

namespace Zorvek.Game.Tests;

/// <summary>
/// Holds a session's unexpected error lines until its test has run, and fails the test with them
/// then: a test that failed on its own shows its own failure first and the log lines after it,
/// where an exception thrown from a disposing session would have taken the place of the first.
/// </summary>
/// <remarks>A session ended outside a test's run (by a test class's own disposal, after this
/// attribute's turn) fails at once instead.</remarks>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class LogCheckAttribute : BeforeAfterTestAttribute
{
    private static readonly object s_gate = new();
    private static readonly List<string> s_pending = new();
    private static bool s_inTest;

    public override void Before(MethodInfo methodUnderTest)
    {
        lock (s_gate)
        {
            s_pending.Clear();
            s_inTest = true;
        }
    }

    public override void After(MethodInfo methodUnderTest)
    {
        string? failure;
        lock (s_gate)
        {
            s_inTest = false;
            failure = s_pending.Count == 0 ? null : string.Join("\n", s_pending);
            s_pending.Clear();
        }
        if (failure != null) throw new UnexpectedLogErrorException(failure);
    }

    /// <summary>Fails the running test with a session's unexpected error lines (after the test).</summary>
    internal static void Fail(string session, IReadOnlyList<string> lines)
    {
        var text = $"the {session} logged {lines.Count} error line{(lines.Count == 1 ? "" : "s")} the test did not expect (a test that expects one says so with ExpectLogError):\n  "
            + string.Join("\n  ", lines);
        lock (s_gate)
        {
            if (s_inTest)
            {
                s_pending.Add(text);
                return;
            }
        }
        throw new UnexpectedLogErrorException(text);
    }
}

/// <summary>A session logged an error line its test did not expect.</summary>
public sealed class UnexpectedLogErrorException(string message) : XunitException(message);
