/*
 * Places child tweens on a shared timeline and drives them from its own clock. Insert is the one
 * way in: Append, Join and the callbacks of Sequence go through it, and it sets the child's parent
 * and start and stretches Duration. Building must be over before the sequence starts or is nested.
 * From then on Advance passes time to the children, and MarkKilled, ResumeChildren and ResetKind
 * carry the sequence's end and release down to them.
 */
namespace Pelloran.Engine.Tweens;

/// <summary>Tweens laid out on one timeline; each child runs on the sequence's clock from its start mark.</summary>
internal sealed class SequenceCore : TweenCore
{
    private readonly List<TweenCore> _children = new();
    /// <summary>
    /// Start of the item added last, where Join puts the next one. Callback points count as items;
    /// intervals do not.
    /// </summary>
    private double _lastStart;

    internal void Insert(double at, TweenCore child)
    {
        // Every check comes before the first write, so a rejected child leaves the sequence as it
        // was.
        CheckBuildable();
        if (at < 0 || !double.IsFinite(at))
            throw new ArgumentOutOfRangeException(nameof(at), at, "A sequence position must be 0 or more.");
        if (child.State != TweenState.Active || child.Runner != Runner)
            throw new ArgumentException("Only a live tween of the same runner can join a sequence.", nameof(child));
        if (child.Parent != null)
            throw new ArgumentException("The tween is in a sequence already.", nameof(child));
        if (child.Started)
            throw new ArgumentException("The tween has started moving; add tweens in the frame they are made.", nameof(child));
        if (child.HasToken || child.Paused || child.Unscaled || child.Link != null)
            throw new ArgumentException("Tokens, links, pauses and clocks of a nested tween are set on its sequence.", nameof(child));
        for (TweenCore? c = this; c != null; c = c.Parent)
        {
            if (c == child) throw new ArgumentException("A sequence cannot hold itself.", nameof(child));
        }

        child.Parent = this;
        child.StartInParent = at;
        _children.Add(child);
        _lastStart = at;
        // Never shrinks: a span of 2 appended at 0 and a span of 3 joined to it give Duration 3,
        // so the next Append starts at 3.
        Duration = Math.Max(Duration, at + child.Span);
    }

    internal void Append(TweenCore child) => Insert(Duration, child);

    internal void Join(TweenCore child) => Insert(_lastStart, child);

    internal void AppendInterval(double seconds)
    {
        CheckBuildable();
        CheckInterval(seconds);
        Duration += seconds;
    }

    internal void PrependInterval(double seconds)
    {
        CheckBuildable();
        CheckInterval(seconds);
        // Starts, _lastStart and Duration must shift together, or later Join and Append calls
        // would land too early.
        foreach (var child in _children) child.StartInParent += seconds;
        _lastStart += seconds;
        Duration += seconds;
    }

    private static void CheckInterval(double seconds)
    {
        if (seconds < 0 || !double.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be 0 or more seconds.");
    }

    internal void CheckBuildable()
    {
        if (State != TweenState.Active) throw new InvalidOperationException("The sequence is no longer active.");
        if (Started) throw new InvalidOperationException("The sequence has started; build it in the frame it is made.");
        // Its span was fixed when it joined its parent's timeline.
        if (Parent != null) throw new InvalidOperationException("Build a sequence before nesting it.");
    }

    protected override void Advance(double time, bool end, bool resume)
    {
        // In insertion order, so a tween appended after another on the same value starts from its end.
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.State != TweenState.Active) continue;
            // At the end each active child is sent to its own end, whatever its start mark.
            // Otherwise it gets its local time, which is negative before its start: at time 1, a
            // child starting at 3 gets -2.
            if (end) child.Goto(0.0, toEnd: true, resume);
            else child.Goto(time - child.StartInParent, toEnd: false, resume);
            // Moving a child can end this sequence, for instance from a callback; the remaining
            // children must then stay put.
            if (State != TweenState.Active) return;
        }
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        foreach (var child in _children)
        {
            // Children already ended are left alone; a nested sequence passes the kill on to its
            // own children.
            if (child.State == TweenState.Active) child.MarkKilled();
        }
    }

    protected override void ResumeChildren()
    {
        foreach (var child in _children)
        {
            if (child.AwaitersPending) child.ResumeAwaiters();
        }
    }

    protected override void ResetKind()
    {
        // Children go back to the runner with their sequence, so the list must drop them before
        // this object is used again.
        foreach (var child in _children) Runner.Release(child);
        _children.Clear();
        _lastStart = 0;
    }
}
