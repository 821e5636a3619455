namespace KelpMoa.Tables;

/// <summary>What went wrong while a table was being read.</summary>
public enum TableLoadStage
{
    /// <summary>The table file or a key resource could not be read.</summary>
    Fetch,

    /// <summary>The file is not Base64, or its cipher text does not decrypt with the derived key.</summary>
    Decrypt,

    /// <summary>The plain text is not an XML document with a "root" element.</summary>
    Document,

    /// <summary>A record element or one of its attributes could not be read.</summary>
    Parse,
}

/// <summary>
/// A table that could not be loaded. The message names the file and, for a parse error, the element and the
/// attribute, so the loading screen can show it as it stands.
/// </summary>
public sealed class TableLoadException : Exception
{
    private TableLoadException(TableLoadStage stage, string fileName, string message, Exception? inner,
        int? elementIndex = null, string? elementName = null, string? attributeName = null)
        : base(message, inner)
    {
        Stage = stage;
        FileName = fileName;
        ElementIndex = elementIndex;
        ElementName = elementName;
        AttributeName = attributeName;
    }

    public TableLoadStage Stage { get; }

    /// <summary>The file, as the table is known in the store ("shibing.xml") or as a key resource path.</summary>
    public string FileName { get; }

    /// <summary>Position of the failing child of "root", counted from 1.</summary>
    public int? ElementIndex { get; }

    public string? ElementName { get; }

    public string? AttributeName { get; }

    internal static TableLoadException Fetch(string fileName, Exception inner)
    {
        return new(TableLoadStage.Fetch, fileName, $"{fileName}: could not be read: {inner.Message}", inner);
    }

    internal static TableLoadException Decrypt(string fileName, Exception inner)
    {
        return new(TableLoadStage.Decrypt, fileName, $"{fileName}: could not be decrypted: {inner.Message}", inner);
    }

    internal static TableLoadException Document(string fileName, string reason, Exception? inner = null)
    {
        return new(TableLoadStage.Document, fileName, $"{fileName}: not a table document: {reason}", inner);
    }

    internal static TableLoadException Element(string fileName, int elementIndex, string elementName, string reason)
    {
        return new(TableLoadStage.Parse, fileName, $"{fileName}, element {elementIndex} <{elementName}>: {reason}",
            null, elementIndex, elementName);
    }

    internal static TableLoadException Attribute(string fileName, int elementIndex, string elementName,
        string attributeName, string reason, Exception? inner)
    {
        return new(TableLoadStage.Parse, fileName,
            $"{fileName}, element {elementIndex} <{elementName}>, attribute \"{attributeName}\": {reason}",
            inner, elementIndex, elementName, attributeName);
    }
}
