/*
 * Builds a populated object from a type by reflection, for checks that need a value in the fields.
 * Fill starts one counter, and Make passes it by reference through the recursion, so values differ
 * by their place in the walk and repeat from run to run.
 */
using System.Collections;
using System.Reflection;
using Newtonsoft.Json.Linq;
using Quenzar;

namespace Game.Tests.Protocol;

/// <summary>Fills every public field of a record tree with a distinct non-default value.</summary>
internal static class SampleFiller
{
    /// <summary>
    /// Stops types that contain themselves. Scalars are handled before the check, so containers are
    /// made down to depth 5 and their scalar members, at depth 6, still get values; a record or
    /// collection at depth 6 becomes null.
    /// </summary>
    private const int MaxDepth = 5;

    public static object Fill(Type type)
    {
        var counter = 0;
        return Make(type, "root", 0, ref counter)!;
    }

    private static object? Make(Type type, string name, int depth, ref int counter)
    {
        counter++;
        if (type == typeof(string))
        {
            return name + "-" + counter;
        }

        if (type == typeof(int))
        {
            return 100 + counter;
        }

        if (type == typeof(long))
        {
            return 5_000_000_000L + counter;
        }

        if (type == typeof(float))
        {
            return 0.25f + counter;
        }

        if (type == typeof(double))
        {
            return 0.01 + counter;
        }

        // Even counts give true and odd ones false, so a bool may hold its default.
        if (type == typeof(bool))
        {
            return counter % 2 == 0;
        }

        if (type == typeof(object))
        {
            return new JObject { ["any"] = new JArray(counter, name), ["flag"] = true };
        }

        if (depth > MaxDepth)
        {
            return null;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            list.Add(Make(type.GetGenericArguments()[0], name, depth + 1, ref counter));
            return list;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(type)!;
            // The key is formed before the value is made, so it carries the map's own count; the
            // map's key type has to accept a string.
            map["key" + counter] = Make(type.GetGenericArguments()[1], name, depth + 1, ref counter);
            return map;
        }

        var instance = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Fields inherited from BaseJsonProto keep what the constructor gave them.
            if (field.DeclaringType != typeof(BaseJsonProto))
            {
                field.SetValue(instance, Make(field.FieldType, field.Name, depth + 1, ref counter));
            }
        }

        return instance;
    }
}
