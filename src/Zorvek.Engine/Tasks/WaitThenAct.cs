using System.Collections;

namespace Zorvek.Engine;

/// <summary>
/// A resumable task of one wait and then one act, kept by its owner and restarted for each use:
/// starting it again makes nothing, where an iterator method makes a new enumerator every time.
/// Stop the task that runs it before restarting it; one instance serves one task at a time.
/// </summary>
public sealed class WaitThenAct : IEnumerator
{
    private readonly object _wait;
    private readonly Action _act;
    private int _step;

    /// <param name="wait">What the task yields first (a <see cref="WaitForSeconds"/>, say).</param>
    /// <param name="act">Run once, when the wait is over.</param>
    public WaitThenAct(object wait, Action act)
    {
        _wait = wait ?? throw new ArgumentNullException(nameof(wait));
        _act = act ?? throw new ArgumentNullException(nameof(act));
        _step = 2;
    }

    /// <summary>Back to its start, ready for <c>StartTask</c>.</summary>
    public WaitThenAct Restart()
    {
        _step = 0;
        return this;
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                return true;
            case 1:
                _step = 2;
                _act();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => Restart();
}
