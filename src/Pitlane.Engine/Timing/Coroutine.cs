#nullable disable

namespace Pitlane.Engine.Timing;

using System.Collections;
using Pitlane.Engine.Core;

/// <summary>A running routine started by <see cref="Behaviour.StartCoroutine"/>. Yield it to wait for it.</summary>
public sealed class Coroutine
{
    internal enum Wait { Frame, Seconds, Realtime, EndOfFrame, Fixed, Until, While, Routine }

    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Wait wait;
    internal float resumeAt;
    internal int earliestFrame;
    internal Func<bool> condition;
    internal Coroutine awaited;

    public bool isFinished { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }
}
