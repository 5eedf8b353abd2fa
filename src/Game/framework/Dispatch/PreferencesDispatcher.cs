namespace Quenzar;

/// <summary>
/// Changes of the player's stored preferences of one value type, keyed by the preference's field name.
/// <see cref="changeValue"/> is the one payload record, reused for every change.
/// </summary>
public sealed class PreferencesDispatcher<T> : BaseDispatcher<PreferencesDispatcher<T>, string, ChangeValue<T>>
{
    public readonly ChangeValue<T> changeValue = new();
}
