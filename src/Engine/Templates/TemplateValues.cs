/*
 * Converts one JSON token to the type of the member that will receive it. Convert tries enums,
 * vectors, quaternions and colours first, then arrays and lists, calling itself for each element,
 * and leaves the remaining types to Json.NET. Components reads the fixed-size number groups for
 * the vector-like types. No state is kept, and failures are thrown for the caller to handle.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Converts template JSON values to member types: numbers, strings, bools, enums by name, vectors,
/// quaternions and colours as arrays ([x, y, z]) or objects ({"x": .., "y": ..}), and arrays or lists of these.
/// </summary>
internal static class TemplateValues
{
    public static object? Convert(JToken token, Type type)
    {
        // Tested before the type, so null comes back even for value types and the caller must be
        // ready for it.
        if (token.Type == JTokenType.Null)
        {
            return null;
        }

        if (type.IsEnum)
        {
            // Names ignore case and an unknown one throws an ArgumentException. A number is taken
            // as it is, even if the enum defines no such value.
            return token.Type == JTokenType.String
                ? Enum.Parse(type, token.Value<string>()!, ignoreCase: true)
                : Enum.ToObject(type, token.Value<long>());
        }

        if (type == typeof(Vector2))
        {
            var c = Components(token, 2, "x", "y");
            return new Vector2(c[0], c[1]);
        }

        if (type == typeof(Vector3))
        {
            var c = Components(token, 3, "x", "y", "z");
            return new Vector3(c[0], c[1], c[2]);
        }

        if (type == typeof(Vector4))
        {
            var c = Components(token, 4, "x", "y", "z", "w");
            return new Vector4(c[0], c[1], c[2], c[3]);
        }

        if (type == typeof(Quaternion))
        {
            var c = Components(token, 4, "x", "y", "z", "w");
            return new Quaternion(c[0], c[1], c[2], c[3]);
        }

        if (type == typeof(Color) || type == typeof(Color32))
        {
            // Channels are not rescaled between the two types: [1, 0, 0] is opaque red as a Color,
            // while a Color32 needs [255, 0, 0].
            var c = Components(token, 4, "r", "g", "b", "a", alphaDefault: type == typeof(Color) ? 1f : 255f);
            return type == typeof(Color) ? new Color(c[0], c[1], c[2], c[3]) : new Color32(ToByte(c[0]), ToByte(c[1]), ToByte(c[2]), ToByte(c[3]));
        }

        if (type.IsArray && token is JArray array)
        {
            var elementType = type.GetElementType()!;
            var result = Array.CreateInstance(elementType, array.Count);
            for (var i = 0; i < array.Count; i++)
            {
                // A null element leaves a value-type slot at its default, for example 0 in an
                // int[].
                result.SetValue(Convert(array[i], elementType), i);
            }

            return result;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && token is JArray items)
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
            {
                list.Add(Convert(item, type.GetGenericArguments()[0]));
            }

            return list;
        }

        // Array and list types also arrive here when the token is not a JSON array.
        return token.ToObject(type);
    }

    /// <summary>Reads up to <paramref name="count"/> numbers; missing ones are 0, except a missing fourth colour channel (opaque).</summary>
    private static float[] Components(JToken token, int count, string n0, string n1, string? n2 = null, string? n3 = null, float alphaDefault = 0f)
    {
        string?[] names = [n0, n1, n2, n3];
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            // Extra array items are ignored, and object keys match in any case. Only the first
            // count names are read, so a caller must pass at least that many.
            JToken? item = token switch
            {
                JArray a => i < a.Count ? a[i] : null,
                JObject o => o.GetValue(names[i]!, StringComparison.OrdinalIgnoreCase),
                _ => throw new FormatException($"Expected an array or an object, found {token.Type}."),
            };
            // Only a missing fourth item takes alphaDefault. An explicit null converts to 0, so
            // [1, 1, 1] as a Color has alpha 1 but [1, 1, 1, null] has alpha 0. The invariant
            // culture keeps "0.5" readable on machines that use a decimal comma.
            values[i] = item is null ? (i == 3 ? alphaDefault : 0f) : System.Convert.ToSingle(((JValue)item).Value, CultureInfo.InvariantCulture);
        }

        return values;
    }

    /// <summary>
    /// Clamping comes before the cast, so 300 becomes 255 and -5 becomes 0. Halves round to the
    /// even neighbour: 126.5 gives 126 and 127.5 gives 128.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value), 0f, 255f);
}
