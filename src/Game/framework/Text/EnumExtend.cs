using System.ComponentModel;
using System.Reflection;

namespace Quenzar;

public static class EnumExtend
{
    /// <summary>The description declared on the enumeration member, or null when it has none.</summary>
    public static string? GetEnumDescription(this Enum value)
    {
        var name = Enum.GetName(value.GetType(), value);
        var field = name is null ? null : value.GetType().GetField(name);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description;
    }
}
