namespace Pelloran.Engine.Animation;

/// <summary>A set of states blended together; upper layers override the parts in their mask.</summary>
public sealed class AnimationLayer
{
    private readonly List<AnimationState> _states = new();

    internal AnimationLayer(AnimationPlayer player, HashSet<string>? mask, float weight)
    {
        Player = player;
        Mask = mask;
        Weight = weight;
    }

    public AnimationPlayer Player { get; }

    /// <summary>Part names this layer drives; null is every part.</summary>
    public IReadOnlySet<string>? Mask { get; }

    public float Weight { get; set; }

    internal List<AnimationState> States => _states;

    /// <summary>Plays a clip, cross-fading linearly over fade seconds; a playing state keeps its time, an ended one restarts.</summary>
    public AnimationState Play(AnimationClip clip, float fade = 0f, float speed = 1f)
    {
        var state = GetState(clip);
        if (state is null)
        {
            state = new AnimationState(clip, this);
            _states.Add(state);
        }
        if (state.Stopped || state.IsFinished || state.Weight == 0 && state.TargetWeight == 0)
        {
            state.Time = 0;
            state.Stopped = false;
            Player.ResetEventCursor(state);
        }
        state.Speed = speed;
        foreach (var other in _states)
        {
            var target = other == state ? 1f : 0f;
            other.TargetWeight = target;
            if (fade <= 0) { other.Weight = target; other.FadeSpeed = 0; }
            else other.FadeSpeed = 1f / fade;
        }
        return state;
    }

    /// <summary>
    /// Makes the clip's state ahead of its first play, stopped and weightless, so that play allocates nothing:
    /// a loop that turns to a second clip only after seconds would otherwise allocate in the middle of play.
    /// </summary>
    public void Prepare(AnimationClip clip)
    {
        if (GetState(clip) is not null) return;
        var state = new AnimationState(clip, this) { Stopped = true };
        _states.Add(state);
        Player.ResetEventCursor(state);
    }

    /// <summary>True when the clip is the state fading in or fully on, and has not ended.</summary>
    public bool IsPlaying(AnimationClip clip)
    {
        var s = GetState(clip);
        return s is not null && !s.Stopped && s.TargetWeight > 0 && !s.IsFinished;
    }

    public AnimationState? GetState(AnimationClip clip)
    {
        // A loop, not Find: a lambda capturing the clip would be allocated on every call, and players ask every frame.
        foreach (var s in _states) if (s.Clip == clip) return s;
        return null;
    }

    /// <summary>Stops every state at once.</summary>
    public void Stop()
    {
        foreach (var s in _states)
        {
            s.Weight = 0; s.TargetWeight = 0; s.Stopped = true;
            s.EndWaiter?.TrySetCanceled();
            s.EndWaiter = null;
        }
    }

    /// <summary>Stops and forgets every state.</summary>
    public void DestroyStates()
    {
        Stop();
        _states.Clear();
    }
}
