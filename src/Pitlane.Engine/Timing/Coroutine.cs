namespace Pitlane.Engine.Timing;

using System.Collections;
using Pitlane.Engine.Core;

/// <summary>A running routine started by <see cref="Behaviour.StartCoroutine"/>. Yield it to wait for it.</summary>
public sealed class Coroutine
{
    internal enum Wait { Frame, Seconds, Realtime, EndOfFrame, Fixed, Until, While, Routine }

    /// <summary>Null only while a spare one waits in the scheduler to be reused.</summary>
    internal Behaviour? owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    /// <summary>Started without a handle: nobody else holds it, so the scheduler takes it back when it ends.</summary>
    internal bool reusable;
    internal Wait wait;
    internal float resumeAt;
    internal int earliestFrame;
    internal Func<bool>? condition;
    internal Coroutine? awaited;

    public bool isFinished { get; internal set; }

    /// <summary>A spare one for the scheduler to hand out later: finished, running nothing.</summary>
    internal Coroutine()
    {
        reusable = true;
        isFinished = true;
    }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>Lets go of what it ran, so a spare one keeps no routine or owner alive.</summary>
    internal void Release()
    {
        owner = null;
        stack.Clear();
        condition = null;
        awaited = null;
    }

    /// <summary>Makes a finished one taken back by the scheduler ready to run <paramref name="routine"/>.</summary>
    internal void Restart(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Clear();
        stack.Push(routine);
        wait = Wait.Frame;
        resumeAt = 0f;
        earliestFrame = 0;
        condition = null;
        awaited = null;
        isFinished = false;
    }
}
