namespace Skeletons;

/// <summary>A named event of the skeleton with the values its keys start from.</summary>
public sealed class EventData(string name)
{
    public string Name { get; } = name;

    public int Int { get; set; }

    public float Float { get; set; }

    public string? String { get; set; }
}

/// <summary>An event key: its time in the animation and its values.</summary>
public sealed class Event(EventData data, float time)
{
    public EventData Data { get; } = data;

    public float Time { get; } = time;

    public int Int { get; set; } = data.Int;

    public float Float { get; set; } = data.Float;

    public string? String { get; set; } = data.String;
}

/// <summary>Raises each event key the play passes, through its track entry, in time order.</summary>
public sealed class EventTimeline(Event[] events) : Timeline(events.Select(e => e.Time).ToArray())
{
    public IReadOnlyList<Event> Events { get; } = events;

    public override TimelineProperty Property => new(TimelineKind.Event, 0);

    public override void Apply(Skeleton skeleton, in TimelinePass pass)
    {
        // After a wrap, the keys past the last time come first, then those up to now.
        if (pass.Wrapped)
        {
            foreach (var e in Events)
            {
                if (e.Time > pass.LastTime)
                {
                    pass.Entry.Raise(e);
                }
            }
        }

        foreach (var e in Events)
        {
            if (e.Time <= pass.Time && (pass.Wrapped || e.Time > pass.LastTime))
            {
                pass.Entry.Raise(e);
            }
        }
    }
}
