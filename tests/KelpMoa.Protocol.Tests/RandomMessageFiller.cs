/*
 * Makes random test objects and turns objects into text for comparison. Fill takes the fields
 * chosen by WireFields and asks Next for a value of each field's type; Next calls itself for list
 * elements and map entries and goes back to Fill for nested records. Render walks the fields
 * through the same WireFields, so whatever is filled is also compared. The values of one instance
 * come from a single seeded Random, so a seed gives the same object again only while the order of
 * fields and draws stays the same.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using KelpMoa.Protocol;

namespace KelpMoa.Protocol.Tests;

/// <summary>
/// Fills every wire field of a message or record with random values, recursing into lists, maps and
/// nested records, and renders objects field by field so two of them can be compared with a readable diff.
/// </summary>
internal sealed class RandomMessageFiller(int seed)
{
    private const int MaxElements = 3;
    private readonly Random _random = new(seed);

    /// <summary>
    /// Fields declared by MsgHead itself are neither filled nor rendered, and readonly ones are
    /// skipped too; public fields inherited from other base classes are included.
    /// </summary>
    public static IEnumerable<FieldInfo> WireFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.DeclaringType != typeof(MsgHead) && !f.IsInitOnly);

    public void Fill(IMsg target)
    {
        foreach (FieldInfo field in WireFields(target.GetType()))
        {
            field.SetValue(target, Next(field.FieldType));
        }
    }

    public static string Render(object? value)
    {
        var text = new StringBuilder();
        Render(value, text);
        return text.ToString();
    }

    /// <summary>
    /// Picks the value by type and throws for a type it doesn't know, so a message with a new kind
    /// of field fails its test instead of going out unfilled.
    /// </summary>
    private object Next(Type type)
    {
        if (type == typeof(int)) return _random.Next(int.MinValue, int.MaxValue);
        // The upper bound is exclusive, so one is added to let uint.MaxValue itself come up; the L
        // makes the sum a long, which has room for it.
        if (type == typeof(uint)) return (uint)_random.NextInt64(0, uint.MaxValue + 1L);
        if (type == typeof(ushort)) return (ushort)_random.Next(0, ushort.MaxValue + 1);
        if (type == typeof(short)) return (short)_random.Next(short.MinValue, short.MaxValue + 1);
        if (type == typeof(byte)) return (byte)_random.Next(0, 256);
        if (type == typeof(long)) return _random.NextInt64(long.MinValue, long.MaxValue);
        if (type == typeof(bool)) return _random.Next(2) == 1;
        if (type == typeof(float)) return (float)(_random.NextDouble() * 2e6 - 1e6);
        if (type == typeof(string)) return NextString();
        // The first number is zero or positive and the second zero or negative, so swapped
        // coordinates or a lost sign change the result.
        if (type == typeof(Vector2Int)) return new Vector2Int(_random.Next(), -_random.Next());
        if (typeof(IMsg).IsAssignableFrom(type))
        {
            var record = (IMsg)Activator.CreateInstance(type)!;
            Fill(record);
            return record;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            int count = _random.Next(MaxElements + 1);
            for (int i = 0; i < count; i++)
            {
                list.Add(Next(type.GetGenericArguments()[0]));
            }

            return list;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(type)!;
            Type[] kv = type.GetGenericArguments();
            int count = _random.Next(MaxElements + 1);
            // Counts entries, not draws, because a key drawn twice is dropped. The key type
            // therefore needs at least MaxElements different values, or the loop would not end.
            while (map.Count < count)
            {
                object key = Next(kv[0]);
                if (!map.Contains(key))
                {
                    map.Add(key, Next(kv[1]));
                }
            }

            return map;
        }

        throw new NotSupportedException("no random value for wire type " + type);
    }

    private string NextString()
    {
        // Mixes ASCII with Chinese characters, so the number of characters and the number of
        // encoded bytes can differ. Lengths run from 0 to 11, which includes the empty string.
        const string alphabet = "abcXYZ 019金币猫族兔";
        int length = _random.Next(0, 12);
        return new string(Enumerable.Range(0, length).Select(_ => alphabet[_random.Next(alphabet.Length)]).ToArray());
    }

    private static void Render(object? value, StringBuilder text)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                text.Append('"').Append(s).Append('"');
                break;
            // Entries are written in enumeration order, so two maps with equal content render
            // alike only if they also list it in the same order.
            case IDictionary map:
                text.Append('{');
                foreach (DictionaryEntry entry in map)
                {
                    Render(entry.Key, text);
                    text.Append(": ");
                    Render(entry.Value, text);
                    text.Append(", ");
                }

                text.Append('}');
                break;
            case IList list:
                text.Append('[');
                foreach (object? item in list)
                {
                    Render(item, text);
                    text.Append(", ");
                }

                text.Append(']');
                break;
            case IMsg record:
                text.Append(record.GetType().Name).Append(" { ");
                foreach (FieldInfo field in WireFields(record.GetType()))
                {
                    text.Append(field.Name).Append(" = ");
                    Render(field.GetValue(record), text);
                    text.Append("; ");
                }

                text.Append('}');
                break;
            default:
                text.Append(value);
                break;
        }
    }
}
