using System.Collections;
using System.Security.Cryptography;
using System.Xml;

namespace KelpMoa.Tables;

// Reading the packaged table files: stepped across frames for the loading screen, or all at once for the
// server and tools. Both run the same decrypt-and-parse step per table.
public partial class Config
{
    private const string RootElement = "root";

    /// <summary>
    /// The packaged folder the tables and key resources are read from: a path, or a "file://" URL such as
    /// the client's streaming-assets location.
    /// </summary>
    public string mPackagedFolder = PackagedLayout.DefaultPackagedFolder;

    /// <summary>The decryptor; made from the packaged folder's key resources when a load starts.</summary>
    public XmlManager? mXmlMgr;

    /// <summary>Reads all 27 tables from a packaged folder at once.</summary>
    /// <exception cref="TableLoadException">A table or key resource could not be read; later tables stay unloaded.</exception>
    public void LoadAll(string packagedFolder)
    {
        mPackagedFolder = packagedFolder;
        PrepareDecryptor();
        foreach (string tableName in mParseList.Keys)
            LoadTable(tableName, ReadTableFile(tableName));
    }

    /// <summary>
    /// The stepped load, for the caller to run as a routine; <paramref name="totalPer"/> is the load
    /// item's share of the progress bar, in percent, divided evenly among the tables.
    /// </summary>
    public IEnumerator LoadAllTablesStepped(ITableLoadListener loadingLayer, float totalPer)
    {
        return DoReadAllTable(loadingLayer, totalPer / mParseList.Count);
    }

    /// <summary>
    /// The stepped load: one table at a time, waiting for each file and one more frame, then adding
    /// <paramref name="oneTaskPer"/> to the progress. After the last table the listener moves on; on a
    /// failure it is told why and the load stops there.
    /// </summary>
    public IEnumerator DoReadAllTable(ITableLoadListener loadingLayer, float oneTaskPer)
    {
        TableLoadException? failure = TryStep(PrepareDecryptor);
        foreach (string tableName in mParseList.Keys)
        {
            if (failure != null)
                break;
            Task<string> fetch = File.ReadAllTextAsync(TablePath(tableName));
            while (!fetch.IsCompleted)
                yield return null;
            yield return null;

            failure = TryStep(() => LoadTable(tableName, TakeFetched(tableName, fetch)));
            if (failure == null)
                loadingLayer.AddPer(oneTaskPer);
        }

        if (failure != null)
            loadingLayer.OnTableLoadFailed(failure);
        else
            loadingLayer.NextLoadItem();
    }

    private static TableLoadException? TryStep(Action step)
    {
        try
        {
            step();
            return null;
        }
        catch (TableLoadException e)
        {
            return e;
        }
    }

    /// <summary>Derives the key afresh from the packaged folder's two key resources.</summary>
    private void PrepareDecryptor()
    {
        mXmlMgr = new XmlManager(ReadKeyResource(XmlManager.KeyResourceName), ReadKeyResource(XmlManager.IvResourceName));
    }

    private string ReadKeyResource(string resourceName)
    {
        string path = PackagedLayout.TextResourcePath(PackagedFolder, resourceName);
        return Fetching(path, () => PackagedLayout.ReadTextResource(PackagedFolder, resourceName));
    }

    private XmlManager Decryptor => mXmlMgr ?? throw new InvalidOperationException("no table load has started");

    private string PackagedFolder => PackagedLayout.LocalFolder(mPackagedFolder);

    private string TablePath(string tableName) => PackagedLayout.TablePath(PackagedFolder, tableName);

    private string ReadTableFile(string tableName) =>
        Fetching(StoreKey(tableName), () => File.ReadAllText(TablePath(tableName)));

    private static string TakeFetched(string tableName, Task<string> fetch) =>
        Fetching(StoreKey(tableName), () => fetch.GetAwaiter().GetResult());

    /// <summary>Reports a file that cannot be read as a fetch failure of that file.</summary>
    private static string Fetching(string fileName, Func<string> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw TableLoadException.Fetch(fileName, e);
        }
    }

    /// <summary>Decrypts one table's file text, selects the children of "root" and runs the table's parser.</summary>
    private void LoadTable(string tableName, string cipherText)
    {
        string storeKey = StoreKey(tableName);
        string plainText;
        try
        {
            plainText = Decryptor.Decrypt(cipherText);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            throw TableLoadException.Decrypt(storeKey, e);
        }

        var document = new XmlDocument();
        try
        {
            document.LoadXml(plainText);
        }
        catch (XmlException e)
        {
            throw TableLoadException.Document(storeKey, e.Message, e);
        }

        XmlNode root = document.SelectSingleNode(RootElement)
            ?? throw TableLoadException.Document(storeKey, $"the document element is not \"{RootElement}\"");
        nodes = root.ChildNodes;
        mParseList[tableName](tableName);
    }
}
