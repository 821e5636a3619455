namespace KelpMoa.Server.Storage;

/// <summary>What keeps a database file from being used; each has its own remedy.</summary>
public enum DataFolderFault
{
    /// <summary>Another process holds the database's lock.</summary>
    InUse,
    ReadOnly,
    Denied,
    Full,
    /// <summary>The file is not a database, or its pages do not read back.</summary>
    Damaged,
    /// <summary>Anything else the disk refused: the message says what.</summary>
    Unusable,
}

/// <summary>The database or its folder cannot be used; <see cref="Path"/> names the database file.</summary>
public class DataFolderException(DataFolderFault fault, string path, string message, Exception inner) : InvalidOperationException(message, inner)
{
    public DataFolderFault Fault { get; } = fault;

    public string Path { get; } = path;

    public string Folder => System.IO.Path.GetDirectoryName(Path) ?? Path;
}

public sealed class DatabaseInUseException(string path, string message, Exception inner) : DataFolderException(DataFolderFault.InUse, path, message, inner);
