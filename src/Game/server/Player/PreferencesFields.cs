using System.Reflection;

namespace ProjectApp;

/// <summary>The public fields of <see cref="Preferences"/>, whose names are the record's wire keys.</summary>
internal static class PreferencesFields
{
    public static readonly FieldInfo[] All = typeof(Preferences).GetFields(BindingFlags.Public | BindingFlags.Instance);
}
