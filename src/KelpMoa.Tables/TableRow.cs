using System.Globalization;
using System.Xml;

namespace KelpMoa.Tables;

/// <summary>
/// Reads the attributes of one record element by the table parse rules. Every failure names the file, the
/// element and the attribute.
/// </summary>
internal sealed class TableRow
{
    private const char ItemSeparator = '|';
    private const char GroupSeparator = ',';
    private const string EmptyListMark = "0";

    private readonly string _fileName;
    private readonly int _elementIndex;
    private readonly XmlElement _element;

    public TableRow(string fileName, int elementIndex, XmlElement element)
    {
        _fileName = fileName;
        _elementIndex = elementIndex;
        _element = element;
    }

    /// <summary>The attribute text unchanged; an absent attribute reads as the empty text.</summary>
    public string Text(string name)
    {
        return _element.GetAttribute(name);
    }

    public int Int(string name)
    {
        return Read(name, "an integer", Util.ParseInt);
    }

    public float Float(string name)
    {
        return Read(name, "a number", text => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
    }

    /// <summary>Consecutive attributes prefix1 … prefixN, each one integer.</summary>
    public int[] Ints(string prefix, int count)
    {
        var values = new int[count];
        for (int i = 0; i < count; i++)
            values[i] = Int(prefix + (i + 1));
        return values;
    }

    /// <summary>"|"-separated integers; the exact value "0" is the empty list.</summary>
    public IReadOnlyList<int> List(string name)
    {
        return Text(name) == EmptyListMark ? [] : SplitList(name);
    }

    /// <summary>"|"-separated integers, always split: the value "0" is the list [0].</summary>
    public IReadOnlyList<int> ListKeepZero(string name)
    {
        return SplitList(name);
    }

    /// <summary>","-separated groups of "|"-separated integers; the exact value "0" is the empty list.</summary>
    public IReadOnlyList<IReadOnlyList<int>> Groups(string name)
    {
        return Text(name) == EmptyListMark ? [] : SplitGroups(name);
    }

    /// <summary>","-separated groups of "|"-separated integers, always split: "0" is [[0]].</summary>
    public IReadOnlyList<IReadOnlyList<int>> GroupsKeepZero(string name)
    {
        return SplitGroups(name);
    }

    private List<int> SplitList(string name)
    {
        return Read(name, "a \"|\"-separated list of integers", text =>
        {
            var items = new List<int>();
            Util.SplitToContainInt(items, text, ItemSeparator);
            return items;
        });
    }

    private IReadOnlyList<IReadOnlyList<int>> SplitGroups(string name)
    {
        return Read(name, "\",\"-separated groups of \"|\"-separated integers", text =>
        {
            var groups = new List<IReadOnlyList<int>>();
            foreach (string group in text.Split(GroupSeparator))
            {
                var items = new List<int>();
                Util.SplitToContainInt(items, group, ItemSeparator);
                groups.Add(items);
            }
            return groups;
        });
    }

    private T Read<T>(string name, string expected, Func<string, T> parse)
    {
        if (!_element.HasAttribute(name))
            throw Fail(name, "is missing", null);
        string text = _element.GetAttribute(name);
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw Fail(name, $"\"{text}\" is not {expected}", e);
        }
    }

    private TableLoadException Fail(string name, string reason, Exception? inner)
    {
        return TableLoadException.Attribute(_fileName, _elementIndex, _element.Name, name, reason, inner);
    }
}
