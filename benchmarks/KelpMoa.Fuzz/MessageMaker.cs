/*
 * Creates a message by reflection and gives each settable public field a random value. Make calls
 * Fill, which asks Next for a value per field; Next calls Fill again for nested records and itself
 * for list and map elements, with a depth that bounds the nesting. All choices come from the
 * Random passed in, so adding, removing or reordering draws changes what a seed produces.
 */
using System.Collections;
using System.Reflection;
using KelpMoa.Protocol;

namespace KelpMoa.Fuzz;

/// <summary>
/// Builds messages field by field, most values ordinary and some at the edges of their type: zero, one,
/// minus one, the type's limits, empty and long strings, empty and long lists, nested records.
/// </summary>
public sealed class MessageMaker(Random random)
{
    private const int LongList = 300;

    private static readonly Dictionary<Type, FieldInfo[]> _fields = [];

    public MsgHead Make(Type type, bool edges)
    {
        var message = (MsgHead)Activator.CreateInstance(type)!;
        Fill(message, edges, depth: 0);
        return message;
    }

    private void Fill(IMsg target, bool edges, int depth)
    {
        foreach (var field in WireFields(target.GetType()))
        {
            field.SetValue(target, Next(field.FieldType, edges, depth));
        }
    }

    private static FieldInfo[] WireFields(Type type)
    {
        lock (_fields)
        {
            if (!_fields.TryGetValue(type, out var fields))
            {
                // Fields declared by MsgHead itself are left as the constructor set them, and
                // readonly fields are skipped.
                fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                    .Where(f => f.DeclaringType != typeof(MsgHead) && !f.IsInitOnly)
                    .ToArray();
                _fields[type] = fields;
            }

            return fields;
        }
    }

    /// <summary>
    /// One value in three is an edge when edges is on. When it is off, no random number is drawn.
    /// </summary>
    private bool Edge(bool edges) => edges && random.Next(3) == 0;

    /// <summary>
    /// The boxed result must have the very type asked for: IList.Add on a List&lt;ushort&gt;
    /// rejects a boxed int, hence the casts below.
    /// </summary>
    private object Next(Type type, bool edges, int depth)
    {
        bool edge = Edge(edges);
        if (type == typeof(int)) return edge ? Pick(0, 1, -1, int.MinValue, int.MaxValue, 20, 21, 99, 100) : random.Next(-5, 400);
        // The last edge is 2147483648, the first value that no longer fits in an int.
        if (type == typeof(uint)) return edge ? Pick(0u, 1u, uint.MaxValue, (uint)int.MaxValue + 1) : (uint)random.Next(0, 20000);
        if (type == typeof(ushort)) return edge ? Pick((ushort)0, (ushort)1, ushort.MaxValue) : (ushort)random.Next(0, 1000);
        if (type == typeof(short)) return edge ? Pick((short)0, (short)-1, short.MinValue, short.MaxValue) : (short)random.Next(-5, 400);
        if (type == typeof(byte)) return edge ? Pick((byte)0, (byte)255) : (byte)random.Next(0, 7);
        if (type == typeof(long)) return edge ? Pick(0L, -1L, long.MinValue, long.MaxValue) : (long)random.Next();
        if (type == typeof(bool)) return random.Next(2) == 1;
        if (type == typeof(float)) return edge ? Pick(0f, float.NaN, float.PositiveInfinity, float.MaxValue) : (float)random.NextDouble() * 100;
        if (type == typeof(string)) return edge ? Pick("", new string('x', 2000), "\0", "海带冒险") : "km" + random.Next(1000);
        if (type == typeof(Vector2Int)) return edge ? new Vector2Int(int.MinValue, int.MaxValue) : new Vector2Int(random.Next(-3, 30), random.Next(-3, 30));
        if (typeof(IMsg).IsAssignableFrom(type))
        {
            var record = (IMsg)Activator.CreateInstance(type)!;
            // A record reached at depth 3 keeps its constructor's values, which ends the recursion
            // for types that contain themselves.
            if (depth < 3)
            {
                Fill(record, edges, depth + 1);
            }

            return record;
        }

        Type[] arguments = type.GetGenericArguments();
        int count = edge ? Pick(0, 1, LongList) : random.Next(0, 4);
        // Keeps nested lists from multiplying: a list in the message itself may have 300 records,
        // but a list inside one of those is at depth 2 and gets at most 2 elements.
        if (depth >= 2)
        {
            count = Math.Min(count, 2);
        }

        // What gets this far must be a List or a generic dictionary; a field of another type needs
        // its own case above.
        if (type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < count; i++)
            {
                list.Add(Next(arguments[0], edges, depth + 1));
            }

            return list;
        }

        var map = (IDictionary)Activator.CreateInstance(type)!;
        // Keys can repeat, so the tries are capped at twice the count. A map with bool keys and a
        // count of 3 stops after 6 tries with at most 2 entries.
        for (int i = 0; i < count * 2 && map.Count < count; i++)
        {
            object key = Next(arguments[0], edges, depth + 1);
            if (!map.Contains(key))
            {
                map.Add(key, Next(arguments[1], edges, depth + 1));
            }
        }

        return map;
    }

    private T Pick<T>(params T[] values) => values[random.Next(values.Length)];
}
