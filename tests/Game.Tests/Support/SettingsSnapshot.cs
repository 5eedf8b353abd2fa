using System.Collections;
using System.Reflection;

namespace Game.Tests.Support;

/// <summary>
/// The declared settings as they stand, to be put back: each field's value, and the entries of a list it
/// holds (a test may change a list in place, as <c>AppConst.LocalAssetVersions</c>).
/// </summary>
internal sealed class SettingsSnapshot
{
    private readonly List<(FieldInfo Field, object? Value, object?[]? Entries)> saved;

    private SettingsSnapshot(IEnumerable<DeclaredStatic> settings) =>
        saved = settings.Select(setting => setting.Field).Select(field => (field, field.GetValue(null), Entries(field.GetValue(null)))).ToList();

    public static SettingsSnapshot Take() => new(DeclaredSettings.Settings);

    /// <summary>Clears the hooks: each goes back to none, as at a fresh start before the start-up installs them.</summary>
    public static void ClearHooks()
    {
        foreach (var hook in DeclaredSettings.Hooks)
        {
            hook.Field.SetValue(null, null);
        }
    }

    public void Restore()
    {
        foreach (var (field, value, entries) in saved)
        {
            if (value is IList list && entries is not null)
            {
                PutBack(list, entries);
            }

            if (!field.IsInitOnly)
            {
                field.SetValue(null, value);
            }
        }
    }

    private static void PutBack(IList list, object?[] entries)
    {
        if (list.IsFixedSize)
        {
            for (var i = 0; i < entries.Length; i++)
            {
                list[i] = entries[i];
            }

            return;
        }

        list.Clear();
        foreach (var entry in entries)
        {
            list.Add(entry);
        }
    }

    private static object?[]? Entries(object? value) => value is IList list ? list.Cast<object?>().ToArray() : null;
}
