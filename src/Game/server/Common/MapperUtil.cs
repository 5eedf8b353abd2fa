using Quenzar;

namespace ProjectApp;

/// <summary>Converts one record type into another through its JSON: fields meet by key, missing ones keep T's defaults.</summary>
public static class MapperUtil
{
    public static T? MappingObject<T>(object? model) => SerializeUtil.ToObject<T>(SerializeUtil.ToJson(model));
}
