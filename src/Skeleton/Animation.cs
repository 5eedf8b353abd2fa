namespace Skeletons;

/// <summary>A named set of timelines lasting <see cref="Duration"/> seconds.</summary>
public sealed class Animation
{
    private readonly HashSet<TimelineProperty> properties;

    public Animation(string name, List<Timeline> timelines, float duration)
    {
        Name = name;
        Timelines = timelines;
        Duration = duration;
        properties = timelines.Select(t => t.Property).ToHashSet();
    }

    public string Name { get; }

    public IReadOnlyList<Timeline> Timelines { get; }

    public float Duration { get; }

    /// <summary>What the animation's timelines pose.</summary>
    public IReadOnlySet<TimelineProperty> Properties => properties;

    /// <summary>Whether one of the animation's timelines poses the property.</summary>
    public bool Keys(TimelineProperty property) => properties.Contains(property);
}
