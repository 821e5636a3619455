using System.Globalization;

namespace KelpMoa.Tables;

/// <summary>
/// Reads the attributes of one record element by the table parse rules. Every failure names the file, the
/// element and the attribute. One row object is refilled for each element of a table.
/// </summary>
internal sealed class TableRow
{
    private const char ItemSeparator = '|';
    private const char GroupSeparator = ',';
    private const string EmptyListMark = "0";
    private const string ListExpected = "a \"|\"-separated list of integers";
    private const string GroupsExpected = "\",\"-separated groups of \"|\"-separated integers";

    private string[] _names = new string[32];
    private string[] _values = new string[32];
    private int _count;

    // Parsers ask for attributes in about the order the files list them, so a search starts after the last hit.
    private int _searchFrom;

    public string FileName { get; private set; } = "";

    public int ElementIndex { get; private set; }

    public string ElementName { get; private set; } = "";

    /// <summary>Starts a new element; its attributes follow through <see cref="Add"/>.</summary>
    internal void Start(string fileName, int elementIndex, string elementName)
    {
        FileName = fileName;
        ElementIndex = elementIndex;
        ElementName = elementName;
        _count = 0;
        _searchFrom = 0;
    }

    internal void Add(string name, string value)
    {
        if (_count == _names.Length)
        {
            Array.Resize(ref _names, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }

        _names[_count] = name;
        _values[_count++] = value;
    }

    /// <summary>The attribute text unchanged; an absent attribute reads as the empty text.</summary>
    public string Text(string name)
    {
        int index = IndexOf(name);
        return index < 0 ? "" : _values[index];
    }

    public int Int(string name)
    {
        // Nearly every number is plain digits, read without the checked path's delegate and handler.
        int index = IndexOf(name);
        if (index >= 0 && Util.TryPlainDigits(_values[index], out int value))
            return value;
        return Read(name, "an integer", text => Util.ParseInt(text));
    }

    public float Float(string name)
    {
        return Read(name, "a number", text => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
    }

    /// <summary>The names prefix1 … prefixN, made once per parser rather than once per row.</summary>
    public static string[] Numbered(string prefix, int count)
    {
        return Enumerable.Range(1, count).Select(n => prefix + n).ToArray();
    }

    /// <summary>The named attributes (as <see cref="Numbered"/> gives them), each one integer.</summary>
    public int[] Ints(string[] names)
    {
        var values = new int[names.Length];
        for (int i = 0; i < names.Length; i++)
            values[i] = Int(names[i]);
        return values;
    }

    /// <summary>"|"-separated integers; the exact value "0" is the empty list.</summary>
    public IReadOnlyList<int> List(string name)
    {
        return Read(name, ListExpected, text => text == EmptyListMark ? [] : ReadInts(text));
    }

    /// <summary>"|"-separated integers, always split: the value "0" is the list [0].</summary>
    public IReadOnlyList<int> ListKeepZero(string name)
    {
        return Read(name, ListExpected, text => ReadInts(text));
    }

    /// <summary>","-separated groups of "|"-separated integers; the exact value "0" is the empty list.</summary>
    public IReadOnlyList<IReadOnlyList<int>> Groups(string name)
    {
        return Read(name, GroupsExpected, text => text == EmptyListMark ? [] : ReadGroups(text));
    }

    /// <summary>","-separated groups of "|"-separated integers, always split: "0" is [[0]].</summary>
    public IReadOnlyList<IReadOnlyList<int>> GroupsKeepZero(string name)
    {
        return Read(name, GroupsExpected, text => ReadGroups(text));
    }

    private static IReadOnlyList<int>[] ReadGroups(string text)
    {
        var groups = new IReadOnlyList<int>[Util.PieceCount(text, GroupSeparator)];
        int next = 0;
        foreach (Range group in text.AsSpan().Split(GroupSeparator))
            groups[next++] = ReadInts(text.AsSpan(group));
        return groups;
    }

    /// <summary>"|"-separated integers read from the attribute text in place, into an array of their number.</summary>
    private static int[] ReadInts(ReadOnlySpan<char> text)
    {
        var items = new int[Util.PieceCount(text, ItemSeparator)];
        int next = 0;
        foreach (Range piece in text.Split(ItemSeparator))
            items[next++] = Util.ParseInt(text[piece]);
        return items;
    }

    private T Read<T>(string name, string expected, Func<string, T> parse)
    {
        int index = IndexOf(name);
        if (index < 0)
            throw Fail(name, "is missing", null);
        string text = _values[index];
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw Fail(name, $"\"{text}\" is not {expected}", e);
        }
    }

    private int IndexOf(string name)
    {
        // Two plain loops rather than a wrap by remainder, which divided on every probe.
        for (int index = _searchFrom; index < _count; index++)
        {
            if (string.Equals(_names[index], name, StringComparison.Ordinal))
                return Hit(index);
        }
        for (int index = 0; index < _searchFrom && index < _count; index++)
        {
            if (string.Equals(_names[index], name, StringComparison.Ordinal))
                return Hit(index);
        }

        return -1;
    }

    private int Hit(int index)
    {
        _searchFrom = index + 1;
        return index;
    }

    private TableLoadException Fail(string name, string reason, Exception? inner)
    {
        return TableLoadException.Attribute(FileName, ElementIndex, ElementName, name, reason, inner);
    }
}
