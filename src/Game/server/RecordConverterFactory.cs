using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quenzar;

/// <summary>
/// Gives every plain record class (settable public fields and properties, a public parameterless constructor)
/// a <see cref="RecordConverter{TRecord}"/>. Which members a record has and under which keys stays the answer
/// of System.Text.Json's own resolver over <paramref name="shapes"/>; a class that needs more than plain members
/// (callbacks, extension data, member attributes that change reading) is left to System.Text.Json.
/// </summary>
internal sealed class RecordConverterFactory(JsonSerializerOptions shapes) : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert != typeof(object) && IsPlainRecord(shapes.GetTypeInfo(typeToConvert));

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(RecordConverter<>).MakeGenericType(typeToConvert), shapes.GetTypeInfo(typeToConvert))!;

    private static bool IsPlainRecord(JsonTypeInfo shape) =>
        shape is { Kind: JsonTypeInfoKind.Object, CreateObject: not null, PolymorphismOptions: null, OnDeserializing: null, OnDeserialized: null }
        && !shape.Type.IsValueType
        && shape.Properties.All(property => property is { CustomConverter: null, IsExtensionData: false, IsRequired: false, NumberHandling: null, ObjectCreationHandling: null });
}
