namespace Quenzar;

/// <summary>An item of a <see cref="DelayList{T}"/>; a destroyed item leaves the list at the next apply.</summary>
public interface IDelayItem
{
    bool IsDestroyed { get; set; }
}

public class DelayItem : IDelayItem
{
    public bool IsDestroyed { get; set; }
}
