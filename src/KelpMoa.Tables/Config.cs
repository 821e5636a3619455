namespace KelpMoa.Tables;

/// <summary>
/// The content tables: 27 XML tables read once at start-up into maps keyed by record id, and the lookups
/// over them. Records are nested here (<c>Config.Shibing_Info</c> …) and are read-only once loaded.
/// On the client the loading screen runs <see cref="LoadAllTablesRoutine"/> as one of its routines;
/// the server and tools call <see cref="LoadAll"/>.
/// </summary>
public partial class Config
{
    /// <summary>The table registry, file name without extension → parser. Its order is the load order.</summary>
    public readonly OrderedDictionary<string, Action<string>> mParseList = new();

    /// <summary>Loaded tables by file name with ".xml" ("shibing.xml"); each keeps its ids in file order.</summary>
    public readonly Dictionary<string, OrderedDictionary<int, TableItemBase>> mTables = new();

    /// <summary>The children of "root" of the table being parsed, read forward once; set just before its parser runs.</summary>
    public TableNodes? nodes;

    public Config()
    {
        mParseList.Add(ImageTable, parseImageFile);
        mParseList.Add(DigeTable, parseDigeFile);
        mParseList.Add(GateTable, parseGateFile);
        mParseList.Add(GateLayerTable, parseGateLayerFile);
        mParseList.Add(ZhangjieTable, parseZhangjieFile);
        mParseList.Add(NetLanguageTable, parseNetLanguageFile);
        mParseList.Add(ShibingTable, parseShiBingFile);
        mParseList.Add(HeroTable, parseHeroFile);
        mParseList.Add(MonsterTable, parseMonsterFile);
        mParseList.Add(ZhenXingTable, parseZhenXingFile);
        mParseList.Add(ShiJianTable, parseShiJianFile);
        mParseList.Add(SkillTable, parseSkillFile);
        mParseList.Add(BuffTable, parseBuffFile);
        mParseList.Add(JibanTable, parseJibanFile);
        mParseList.Add(ShopTable, parseShopFile);
        mParseList.Add(ShopItemTable, parseShopItemFile);
        mParseList.Add(ItemTable, parseItemFile);
        mParseList.Add(XingxiangTable, parseXingxiangFile);
        mParseList.Add(ChengZhangTable, parseChengZhuangFile);
        mParseList.Add(ZupuTable, parseZupuFile);
        mParseList.Add(WeizhiTable, parseSBWeizhiFile);
        mParseList.Add(EquipmentTable, parseEquipmentFile);
        mParseList.Add(EquipEntryTable, parseEquipEntryFile);
        mParseList.Add(BoxLiveupTable, parseBoxLiveupFile);
        mParseList.Add(TaskTable, parseTaskFile);
        mParseList.Add(GradeAwardTable, parseGradeAwardFile);
        mParseList.Add(ShaiziTable, parseShaiziFile);
    }

    /// <summary>Stores a parsed table under its file name with ".xml", replacing any table already there.</summary>
    public void AddATable(string fileName, OrderedDictionary<int, TableItemBase> theTable)
    {
        mTables[StoreKey(fileName)] = theTable;
    }

    private static string StoreKey(string fileName)
    {
        return fileName + PackagedLayout.TableExtension;
    }

    /// <summary>
    /// Reads every child of "root" into a new table; a repeated id replaces the earlier record in its place.
    /// The table is stored only once every element has been read.
    /// </summary>
    private void ParseTable<T>(string fileName, Func<TableRow, T> read) where T : TableItemBase
    {
        string storeKey = StoreKey(fileName);
        TableNodes children = nodes ?? throw TableLoadException.Document(storeKey, "no element list was selected");
        var table = new OrderedDictionary<int, TableItemBase>(children.RecordCountBound);
        var row = new TableRow();
        while (children.MoveNext(row))
        {
            T record = read(row);
            record.AttachTo(this);
            table[record.id] = record;
        }
        AddATable(fileName, table);
    }

    /// <summary>The record with that id, or null when the id (or the whole table) is absent.</summary>
    private T? Find<T>(string fileName, int id) where T : TableItemBase
    {
        return mTables.TryGetValue(StoreKey(fileName), out var table) && table.TryGetValue(id, out var record)
            ? (T)record
            : null;
    }

    /// <summary>A whole table for a search; searching a table that is not loaded is an error.</summary>
    private OrderedDictionary<int, TableItemBase> Table(string fileName)
    {
        return mTables.TryGetValue(StoreKey(fileName), out var table)
            ? table
            : throw new InvalidOperationException($"table \"{StoreKey(fileName)}\" is not loaded");
    }

    private IEnumerable<T> Records<T>(string fileName) where T : TableItemBase
    {
        return Table(fileName).Values.Cast<T>();
    }

    /// <summary>A uniformly random member of a list that the content guarantees to be non-empty.</summary>
    internal static int RandomMember(IReadOnlyList<int> list)
    {
        return list[Util.Random(0, list.Count - 1)];
    }
}
