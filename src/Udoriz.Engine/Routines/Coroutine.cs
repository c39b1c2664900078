using System.Collections;

namespace Udoriz.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour? owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal Wait wait;
    internal double resumeAt;
    internal int resumeFrame;
    /// <summary>The frame the current wait began in.</summary>
    internal int waitFrame;
    internal CustomYieldInstruction? condition;
    internal Coroutine? awaited;

    public bool IsDone { get; internal set; }

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    internal enum Wait { NextFrame, Seconds, RealSeconds, EndOfFrame, FixedUpdate, Condition, Routine }
}
