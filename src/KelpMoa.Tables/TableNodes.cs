using System.Text;
using System.Xml;

namespace KelpMoa.Tables;

/// <summary>
/// The children of "root" of one table document, read forward once from its UTF-8 bytes: each step
/// fills the row with the next record element's attributes. Nothing of the document is kept but the row
/// being parsed, so a table ten times as long costs ten times as much.
/// </summary>
public sealed class TableNodes
{
    private const string RootElement = "root";

    private static readonly XmlReaderSettings _settings = new()
    {
        IgnoreWhitespace = true,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    private readonly XmlReader _reader;
    private readonly string _storeKey;
    private int _elementIndex;
    private bool _done;

    private TableNodes(XmlReader reader, string storeKey, int recordCountBound)
    {
        _reader = reader;
        _storeKey = storeKey;
        RecordCountBound = recordCountBound;
    }

    /// <summary>No more records than the document has tags, so a table sized to it never grows while it is read.</summary>
    public int RecordCountBound { get; }

    /// <summary>Opens a table document (the first <paramref name="length"/> bytes of the buffer) and steps into its "root" element.</summary>
    /// <exception cref="TableLoadException">The text is not XML, or its document element is not "root".</exception>
    /// <param name="names">Names already read, shared by the tables of one load so each is stored once.</param>
    public static TableNodes Open(byte[] utf8Document, int length, string storeKey, XmlNameTable? names = null)
    {
        var context = names is null ? null : new XmlParserContext(names, null, null, XmlSpace.None);
        var reader = XmlReader.Create(new MemoryStream(utf8Document, 0, length, writable: false), _settings, context);
        var nodes = new TableNodes(reader, storeKey, utf8Document.AsSpan(0, length).Count((byte)'<'));
        try
        {
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.Name != RootElement)
                throw TableLoadException.Document(storeKey, $"the document element is not \"{RootElement}\"");
            nodes._done = reader.IsEmptyElement;
            if (!nodes._done)
                reader.Read();
        }
        catch (XmlException e)
        {
            throw TableLoadException.Document(storeKey, e.Message, e);
        }

        return nodes;
    }

    /// <summary>A table document given as text, as tests and tools hold it.</summary>
    public static TableNodes Open(string document, string storeKey)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(document);
        return Open(bytes, bytes.Length, storeKey);
    }

    /// <summary>Fills <paramref name="row"/> with the next record element; false after the last one.</summary>
    /// <exception cref="TableLoadException">A child is not an element, or the document is not well formed.</exception>
    internal bool MoveNext(TableRow row)
    {
        if (_done)
            return false;
        try
        {
            if (_reader.NodeType == XmlNodeType.EndElement)
            {
                // Whatever follows "root" must still be well formed, as a whole-document parse would demand.
                while (_reader.Read()) { }
                _done = true;
                return false;
            }

            _elementIndex++;
            if (_reader.NodeType != XmlNodeType.Element)
                throw TableLoadException.Element(_storeKey, _elementIndex, NodeName(), $"a {_reader.NodeType} is not a record element");

            row.Start(_storeKey, _elementIndex, _reader.Name);
            if (_reader.MoveToFirstAttribute())
            {
                do
                    row.Add(_reader.Name, _reader.Value);
                while (_reader.MoveToNextAttribute());
                _reader.MoveToElement();
            }

            // A record's own children are not read; Skip steps past them to the next sibling.
            _reader.Skip();
            return true;
        }
        catch (XmlException e)
        {
            throw TableLoadException.Document(_storeKey, e.Message, e);
        }
    }

    /// <summary>The name a document tree gives a node of this kind ("#comment", "#text" …).</summary>
    private string NodeName() => _reader.NodeType switch
    {
        XmlNodeType.Comment => "#comment",
        XmlNodeType.Text => "#text",
        XmlNodeType.CDATA => "#cdata-section",
        XmlNodeType.SignificantWhitespace => "#significant-whitespace",
        _ => _reader.Name,
    };
}
