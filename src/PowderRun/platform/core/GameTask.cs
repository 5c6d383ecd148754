namespace PowderRun.Platform.Core;

/// <summary>Yield this to resume after the given game seconds. Instances hold only the duration and can be reused.</summary>
public sealed class WaitSeconds
{
    public readonly float seconds;
    public WaitSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Yield <see cref="instance"/> to resume after this frame was drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame instance = new();
}

/// <summary>Yield <see cref="instance"/> to resume right after the next physics step.</summary>
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep instance = new();
}

/// <summary>Something a task can wait on that is polled once per frame (an HTTP request, a scene load).</summary>
public interface IWaitCondition
{
    bool keepWaiting { get; }
}

/// <summary>
/// A frame-stepped task: an iterator that yields <c>null</c> (next frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitEndOfFrame"/>, <see cref="WaitPhysicsStep"/>, an <see cref="IWaitCondition"/>, another
/// <see cref="GameTask"/> or a nested iterator (run in place). It is stopped with its component.
/// </summary>
public sealed class GameTask : IWaitCondition
{
    internal enum Wait { None, NextFrame, Seconds, EndOfFrame, PhysicsStep, Condition, Task }

    internal readonly Component owner;
    readonly Stack<IEnumerator> stack = new(2);
    internal Wait wait;
    internal int readyFrame;
    internal float wakeTime;
    internal IWaitCondition? condition;

    public bool done { get; private set; }
    public bool keepWaiting => !done;

    internal GameTask(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    internal void stop() { done = true; stack.Clear(); wait = Wait.None; condition = null; }

    /// <summary>Runs the iterator until it yields something to wait for, or ends.</summary>
    internal void advance()
    {
        while (!done)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Line("Task error in " + owner.GetType().Name + ": " + e);
                stop();
                return;
            }
            if (done) return; // stopped from inside
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0) { stop(); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    wait = Wait.NextFrame; readyFrame = Time.frameCount + 1; return;
                case WaitSeconds ws:
                    wait = Wait.Seconds; wakeTime = Time.time + ws.seconds; return;
                case WaitEndOfFrame:
                    wait = Wait.EndOfFrame; return;
                case WaitPhysicsStep:
                    wait = Wait.PhysicsStep; return;
                case GameTask t:
                    if (t.done) continue;
                    wait = Wait.Task; condition = t; return;
                case IWaitCondition c:
                    if (!c.keepWaiting) continue;
                    wait = Wait.Condition; condition = c; return;
                case IEnumerator nested:
                    stack.Push(nested); continue;
                default:
                    // any other value counts as "next frame", as a bare yield would
                    wait = Wait.NextFrame; readyFrame = Time.frameCount + 1; return;
            }
        }
    }
}
