using Quenzar;

namespace ProjectApp;

// The typed fields of the record, generated from its fields. Each setter stores, raises the field's change
// event, then queues the field.
[PreferenceProperties(typeof(Preferences))]
public sealed partial class PreferencesMgr
{
    /// <summary>The scripts changed <c>life</c> in place; it goes out as it stands at send time.</summary>
    public void SaveLife() => SaveCollection(nameof(Preferences.life), RequireRecord().life);

    public void SaveDaily() => SaveCollection(nameof(Preferences.daily), RequireRecord().daily);

    public void SaveClaim_achievements() => SaveCollection(nameof(Preferences.claim_achievements), RequireRecord().claim_achievements);

    public void SaveClaim_dailytasks() => SaveCollection(nameof(Preferences.claim_dailytasks), RequireRecord().claim_dailytasks);

    // A stored text that is not a whole number reads as zero, with an error line, rather than stopping the start.
    private static BigInteger? ParseBig(string? digits)
    {
        if (digits is null)
        {
            return null;
        }

        try
        {
            return new BigInteger(digits);
        }
        catch (ArgumentException)
        {
            LogUtil.LogErrorFormat("[PreferencesMgr]Not a whole number: {0}", digits);
            return new BigInteger(0);
        }
    }

    /// <summary>Compares, stores in the copy and the record, raises the change, then queues what the record holds.</summary>
    private void Set<T>(ref T held, T value, string key, Func<Preferences, T, object?> store)
    {
        if (EqualityComparer<T>.Default.Equals(held, value))
        {
            return;
        }

        var record = RequireRecord();
        var dispatcher = PreferencesDispatcher<T>.Instance;
        var change = dispatcher.changeValue;
        change.oldValue = held;
        change.newValue = value;
        held = value;
        var queued = store(record, value);
        dispatcher.Dispatch(key, change);
        Enqueue(autoDelaySaveList, key, queued);
    }

    private void SaveCollection(string key, object? collection)
    {
        Enqueue(autoDelaySaveList, key, collection);
        PreferencesDispatcher<object>.Instance.Dispatch(key, null!);
    }
}
