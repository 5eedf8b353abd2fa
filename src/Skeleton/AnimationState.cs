namespace Skeletons;

/// <summary>Mix durations between pairs of animations, with a default for the others.</summary>
public sealed class AnimationStateData(SkeletonData skeletonData)
{
    private readonly Dictionary<(string From, string To), float> mixes = [];

    public SkeletonData SkeletonData { get; } = skeletonData;

    public float DefaultMix { get; set; }

    public void SetMix(string from, string to, float duration) => mixes[(from, to)] = duration;

    public float GetMix(Animation from, Animation to) => mixes.TryGetValue((from.Name, to.Name), out var d) ? d : DefaultMix;
}

/// <summary>An animation playing on a track: its time, loop flag, and the entry it is mixing out.</summary>
public sealed class TrackEntry(int trackIndex, Animation animation, bool loop)
{
    public int TrackIndex { get; } = trackIndex;

    public Animation Animation { get; } = animation;

    public bool Loop { get; set; } = loop;

    /// <summary>Seconds since the entry started, scaled by <see cref="TimeScale"/>.</summary>
    public float TrackTime { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>The seconds the current entry must have played before a queued one replaces it.</summary>
    public float Delay { get; internal set; }

    public TrackEntry? MixingFrom { get; internal set; }

    public float MixTime { get; internal set; }

    public float MixDuration { get; internal set; }

    /// <summary>How far the mix from <see cref="MixingFrom"/> has gone: 1 when done or without mixing.</summary>
    public float MixAlpha => MixingFrom is null || MixDuration <= 0f ? 1f : Math.Min(1f, MixTime / MixDuration);

    /// <summary>Raised each time the animation reaches its end (every loop).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised for each event key the play passes, in time order.</summary>
    public event Action<TrackEntry, Event>? EventFired;

    internal TrackEntry? Next { get; set; }

    /// <summary>The track time at the last application; -1 before the first.</summary>
    internal float LastTime { get; set; } = -1f;

    /// <summary>Attachment keys passed while the entry weighed too little to show them.</summary>
    internal Dictionary<Timeline, int> WaitingKeys { get; } = [];

    internal void Raise(Event e) => EventFired?.Invoke(this, e);

    /// <summary>An application of the animation at the current time, since the one at <see cref="LastTime"/>.</summary>
    internal TimelinePass NextPass(float alpha, MixBlend blend)
    {
        var duration = Animation.Duration;
        float last, time;
        var wrapped = false;
        if (Loop && duration > 0f)
        {
            time = TrackTime % duration;
            last = LastTime < 0f ? -1f : LastTime % duration;
            wrapped = LastTime >= 0f && MathF.Floor(LastTime / duration) < MathF.Floor(TrackTime / duration);
        }
        else
        {
            time = Math.Min(TrackTime, duration);
            last = LastTime < 0f ? -1f : Math.Min(LastTime, duration);
        }

        return new TimelinePass(last, time, wrapped, alpha, blend, this);
    }

    internal void Advance(float delta)
    {
        var before = TrackTime;
        TrackTime += delta * TimeScale;
        var duration = Animation.Duration;
        if (duration <= 0f)
        {
            return;
        }

        var completed = Loop ? (int)(TrackTime / duration) > (int)(before / duration) : before < duration && TrackTime >= duration;
        if (completed)
        {
            Complete?.Invoke(this);
        }
    }
}

/// <summary>
/// Plays animations on numbered tracks; higher tracks pose over lower ones. A new animation set on a busy
/// track mixes in over the mix duration while the old one keeps playing underneath.
/// </summary>
public sealed class AnimationState(AnimationStateData data)
{
    private readonly List<TrackEntry?> tracks = [];
    private readonly HashSet<TimelineProperty> posed = [];

    public AnimationStateData Data { get; } = data;

    public float TimeScale { get; set; } = 1f;

    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>Plays an animation now on the track, mixing from what played there; null for an unknown name.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        if (Data.SkeletonData.FindAnimation(animationName) is not { } animation)
        {
            return null;
        }

        var entry = new TrackEntry(trackIndex, animation, loop);
        Start(entry, GetCurrent(trackIndex));
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one on the track, starting once the one before has played for
    /// <paramref name="delay"/> seconds (0 or less: at its end plus the delay); on an empty track it starts now.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        if (Data.SkeletonData.FindAnimation(animationName) is not { } animation)
        {
            return null;
        }

        var entry = new TrackEntry(trackIndex, animation, loop);
        if (GetCurrent(trackIndex) is not { } last)
        {
            Start(entry, null);
            return entry;
        }

        while (last.Next is { } next)
        {
            last = next;
        }

        entry.Delay = delay > 0f ? delay : Math.Max(0f, last.Animation.Duration + delay);
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < tracks.Count)
        {
            tracks[trackIndex] = null;
        }
    }

    /// <summary>Advances every track; queued entries whose delay has passed take over (mixing in).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        foreach (var entry in tracks.ToArray())
        {
            if (entry is null)
            {
                continue;
            }

            entry.Advance(delta);
            if (entry.MixingFrom is { } from)
            {
                from.Advance(delta);
                entry.MixTime += delta;
            }

            if (entry.Next is { } next && entry.TrackTime >= next.Delay)
            {
                next.TrackTime = entry.TrackTime - next.Delay;
                Start(next, entry);
            }
        }
    }

    /// <summary>
    /// Poses the skeleton over its current pose, track by track: only what the timelines key is set, over the
    /// setup pose when nothing applied before poses it, else over what that left. While an entry mixes in, the
    /// one it replaces poses first (in full where the new one keys the same, else by what is left of the mix)
    /// and the new one blends over that by the mix done: a property both key goes from the old value to the new
    /// one, and one only the old animation keys goes back to the setup pose. The old entry is let go after one
    /// pass at the full mix.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        posed.Clear();
        foreach (var entry in tracks)
        {
            if (entry is null)
            {
                continue;
            }

            var mix = entry.MixAlpha;
            if (entry.MixingFrom is { } from)
            {
                ApplyEntry(skeleton, from, 1f - mix, entry.Animation);
                if (mix >= 1f)
                {
                    entry.MixingFrom = null;
                }
            }

            ApplyEntry(skeleton, entry, mix, null);
        }
    }

    /// <summary>Applies an entry by the weight; what <paramref name="heldBy"/> also keys is applied in full.</summary>
    private void ApplyEntry(Skeleton skeleton, TrackEntry entry, float alpha, Animation? heldBy)
    {
        foreach (var timeline in entry.Animation.Timelines)
        {
            var property = timeline.Property;
            var weight = heldBy?.Keys(property) == true ? 1f : alpha;
            timeline.Apply(skeleton, entry.NextPass(weight, posed.Contains(property) ? MixBlend.Current : MixBlend.Setup));
        }

        entry.LastTime = entry.TrackTime;
        posed.UnionWith(entry.Animation.Properties);
    }

    private void Start(TrackEntry entry, TrackEntry? previous)
    {
        while (tracks.Count <= entry.TrackIndex)
        {
            tracks.Add(null);
        }

        if (previous is not null)
        {
            previous.Next = null;
            entry.MixingFrom = previous;
            entry.MixingFrom.MixingFrom = null;
            entry.MixDuration = Data.GetMix(previous.Animation, entry.Animation);
            entry.MixTime = 0f;
        }

        tracks[entry.TrackIndex] = entry;
    }
}
