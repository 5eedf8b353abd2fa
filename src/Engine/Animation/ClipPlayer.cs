namespace Engine;

/// <summary>An event on a clip: at its time the player calls the function by name on its object's components.</summary>
public sealed record ClipEvent(float Time, string FunctionName, string StringParameter = "");

/// <summary>A named clip: its length, its events, and how it poses an object at a time.</summary>
public sealed class MotionClip(string name, float length)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public List<ClipEvent> Events { get; } = [];

    /// <summary>Puts the object in the clip's pose at a time (the clip's curves); none for event-only clips.</summary>
    public Action<SceneObject, float>? Pose { get; set; }

    public void SampleAt(SceneObject target, float time) => Pose?.Invoke(target, time);
}

/// <summary>The playing state of one clip in a player.</summary>
public sealed class ClipState(MotionClip clip)
{
    public MotionClip Clip { get; } = clip;

    public string Name => Clip.Name;

    public float Length => Clip.Length;

    private float time;

    /// <summary>The clip time; setting it (a jump) makes the events at the new time fire on the next advance.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = value;
            FiresAtTime = true;
        }
    }

    /// <summary>Whether events exactly at <see cref="Time"/> are still to fire.</summary>
    internal bool FiresAtTime { get; private set; }

    public float Speed { get; set; } = 1f;

    public bool Enabled { get; set; }

    internal void AdvanceTo(float to)
    {
        time = to;
        FiresAtTime = false;
    }
}

/// <summary>
/// Plays named clips on its object: one clip at a time, its time advancing by the scaled frame time times
/// its speed; events whose time is passed fire by name; a clip stops at its end.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly Dictionary<string, ClipState> states = new(StringComparer.Ordinal);

    public MotionClip? DefaultClip { get; set; }

    public bool IsPlaying => states.Values.Any(s => s.Enabled);

    public IEnumerable<ClipState> States => states.Values;

    public void AddClip(MotionClip clip)
    {
        states[clip.Name] = new ClipState(clip);
        DefaultClip ??= clip;
    }

    public MotionClip? GetClip(string name) => states.GetValueOrDefault(name)?.Clip;

    public ClipState? this[string name] => states.GetValueOrDefault(name);

    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var state))
        {
            return false;
        }

        Stop();
        state.Enabled = true;
        state.Time = 0f;
        state.Clip.SampleAt(SceneObject, 0f);
        return true;
    }

    public void Stop()
    {
        foreach (var state in states.Values)
        {
            state.Enabled = false;
            state.Time = 0f;
        }
    }

    /// <summary>Poses the object for every playing state at its current time.</summary>
    public void Sample()
    {
        foreach (var state in states.Values.Where(s => s.Enabled))
        {
            state.Clip.SampleAt(SceneObject, state.Time);
        }
    }

    protected override void OnUpdate()
    {
        foreach (var state in states.Values.Where(s => s.Enabled).ToArray())
        {
            Advance(state, EngineTime.DeltaTime * state.Speed);
        }
    }

    private void Advance(ClipState state, float step)
    {
        if (step <= 0f)
        {
            return;
        }

        var from = state.Time;
        var to = MathF.Min(from + step, state.Length);
        var fromIncluded = state.FiresAtTime;
        state.AdvanceTo(to);
        state.Clip.SampleAt(SceneObject, to);
        foreach (var e in state.Clip.Events.Where(e => (e.Time > from || fromIncluded && e.Time == from) && e.Time <= to).OrderBy(e => e.Time).ToArray())
        {
            SceneObject.SendMessage(e.FunctionName, e.StringParameter);
        }

        if (to >= state.Length)
        {
            state.Enabled = false;
        }
    }
}
