using System.Collections;
using System.Security.Cryptography;
using System.Xml;
using Microsoft.Win32.SafeHandles;

namespace KelpMoa.Tables;

// Reading the packaged table files: as a routine of the loading screen, reporting progress per table, or
// plainly for the server and tools. Both run the same decrypt-and-parse step per table.
public partial class Config
{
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
        var scratch = new LoadScratch();
        foreach (string tableName in mParseList.Keys)
            LoadTable(tableName, scratch);
    }

    /// <summary>
    /// The load for the caller to run as a routine; <paramref name="totalPer"/> is the load
    /// item's share of the progress bar, in percent, divided evenly among the tables.
    /// </summary>
    public IEnumerator LoadAllTablesRoutine(ITableLoadListener loadingLayer, float totalPer)
    {
        return DoReadAllTable(loadingLayer, totalPer / mParseList.Count);
    }

    /// <summary>
    /// The load as the loading screen's routine: every table in the step that starts it, adding
    /// <paramref name="oneTaskPer"/> to the progress after each. All 27 files are about 350 KB and read and
    /// parse in a millisecond or two, so one frame holds them; a frame or two per file kept the screen up for
    /// a second of nothing, and a wait on asynchronous reads let the frame count depend on the disk.
    /// After the last table the listener moves on; on a failure it is told why and the load stops there.
    /// </summary>
    public IEnumerator DoReadAllTable(ITableLoadListener loadingLayer, float oneTaskPer)
    {
        TableLoadException? failure = TryStep(PrepareDecryptor);
        var scratch = new LoadScratch();
        foreach (string tableName in mParseList.Keys)
        {
            if (failure != null)
                break;
            failure = TryStep(() => LoadTable(tableName, scratch));
            if (failure == null)
                loadingLayer.AddPer(oneTaskPer);
        }

        if (failure != null)
            loadingLayer.OnTableLoadFailed(failure);
        else
            loadingLayer.NextLoadItem();
        yield break;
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

    /// <summary>Reports a file that cannot be read as a fetch failure of that file.</summary>
    private static T Fetching<T>(string fileName, Func<T> read)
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

    /// <summary>
    /// Reads and decrypts one table's file into the load's buffers, opens the children of "root" for
    /// reading and runs the table's parser over them.
    /// </summary>
    private void LoadTable(string tableName, LoadScratch scratch)
    {
        string storeKey = StoreKey(tableName);
        int fileLength = Fetching(storeKey, () => scratch.ReadFile(TablePath(tableName)));
        int plainLength;
        try
        {
            plainLength = Decryptor.DecryptInto(scratch.FileBytes.AsSpan(0, fileLength), ref scratch.Plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            throw TableLoadException.Decrypt(storeKey, e);
        }

        nodes = TableNodes.Open(scratch.Plain, plainLength, storeKey, scratch.Names);
        mParseList[tableName](tableName);
    }

    /// <summary>
    /// What the tables of one load share, so a load allocates little but its records: the file's bytes,
    /// its plain text and the names read so far.
    /// </summary>
    private sealed class LoadScratch
    {
        public byte[] FileBytes = [];
        public byte[] Plain = [];
        public readonly NameTable Names = new();

        /// <summary>Reads a whole file into <see cref="FileBytes"/>, grown to fit; returns its length.</summary>
        public int ReadFile(string path)
        {
            using SafeFileHandle handle = File.OpenHandle(path);
            long length = RandomAccess.GetLength(handle);
            if (length > Array.MaxLength)
                throw new IOException($"{path} is too large for a table");
            if (FileBytes.Length < length)
                FileBytes = new byte[Math.Min(Math.Max(length, FileBytes.Length * 2L), Array.MaxLength)];
            int total = 0;
            int read;
            while (total < length && (read = RandomAccess.Read(handle, FileBytes.AsSpan(total, (int)length - total), total)) > 0)
                total += read;
            return total;
        }
    }
}
