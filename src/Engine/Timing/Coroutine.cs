/*
 * Keeps a sequence's position and what it waits for; Scheduler advances the top of the stack, and
 * Stop only changes the state, leaving removal to a later pass.
 */
using System.Collections;

namespace Knotwick.Engine;

/// <summary>The handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    /// <summary>
    /// Set to the current frame at each yield; RunIfDue resumes only in a later one, so even a
    /// zero-second wait costs a frame.
    /// </summary>
    internal long ResumeFrame;
    internal bool EndOfFrame;
    internal Func<bool>? Until;
    internal Coroutine? WaitingOn;

    internal Coroutine(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component? Owner { get; }
    public CoroutineState State { get; internal set; } = CoroutineState.Running;
    public bool IsRunning => State == CoroutineState.Running;

    public void Stop()
    {
        if (State == CoroutineState.Running) State = CoroutineState.Stopped;
    }
}
