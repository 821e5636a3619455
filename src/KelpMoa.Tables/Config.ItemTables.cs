namespace KelpMoa.Tables;

// Items, shops and goods, equipment, equipment attributes and box levels, tasks, score awards and dice weights.
public partial class Config
{
    public const string ShopTable = "shangdianchang";
    public const string ShopItemTable = "shangdian";
    public const string ItemTable = "item";
    public const string EquipmentTable = "equipment";
    public const string EquipEntryTable = "mofashuxing";
    public const string BoxLiveupTable = "exp";
    public const string TaskTable = "task";
    public const string GradeAwardTable = "jifen";
    public const string ShaiziTable = "shaizi";

    private static readonly string[] _shopGoodsNames = TableRow.Numbered("wupin", 9);
    private static readonly string[] _equipFixEntryNames = TableRow.Numbered("mofashuxingID", 4);
    private const int DiceFaces = 6;
    private const int ShaiziRateTotal = 10000;

    public void parseShopFile(string fileName) => ParseTable(fileName, shop_Info.Read);
    public void parseShopItemFile(string fileName) => ParseTable(fileName, shop_Item_Info.Read);
    public void parseItemFile(string fileName) => ParseTable(fileName, Item_Info.Read);
    public void parseEquipmentFile(string fileName) => ParseTable(fileName, Equip_Conf.Read);
    public void parseEquipEntryFile(string fileName) => ParseTable(fileName, Equip_Entry_Conf.Read);
    public void parseBoxLiveupFile(string fileName) => ParseTable(fileName, Box_Liveup_Conf.Read);
    public void parseTaskFile(string fileName) => ParseTable(fileName, Task_Info.Read);
    public void parseGradeAwardFile(string fileName) => ParseTable(fileName, GradeAward.Read);
    public void parseShaiziFile(string fileName) => ParseTable(fileName, Equip_Box_Point_Info.Read);

    public shop_Info? getShopConfig(int id) => Find<shop_Info>(ShopTable, id);
    public shop_Item_Info? getShopItemConfig(int id) => Find<shop_Item_Info>(ShopItemTable, id);
    public Item_Info? getItemConfig(int id) => Find<Item_Info>(ItemTable, id);
    public Equip_Conf? getEquipmentConfig(int id) => Find<Equip_Conf>(EquipmentTable, id);
    public Equip_Entry_Conf? getEquipEntryConfig(int id) => Find<Equip_Entry_Conf>(EquipEntryTable, id);
    public Box_Liveup_Conf? getBoxLiveupConfig(int id) => Find<Box_Liveup_Conf>(BoxLiveupTable, id);
    public Task_Info? getTaskInfoConfig(int id) => Find<Task_Info>(TaskTable, id);
    public GradeAward? getGradeAwardConfig(int id) => Find<GradeAward>(GradeAwardTable, id);

    /// <summary>
    /// A dice point drawn with the weights of points 1 to 6 (out of 10000); 1 when the weights fall short of
    /// the draw.
    /// </summary>
    public int getRandomShaiziPiont()
    {
        var weights = Table(ShaiziTable);
        int draw = Util.Random(1, ShaiziRateTotal);
        int sum = 0;
        for (int point = 1; point <= DiceFaces; point++)
        {
            if (!weights.TryGetValue(point, out var record))
                throw new InvalidOperationException($"\"{StoreKey(ShaiziTable)}\" has no row for dice point {point}");
            sum += ((Equip_Box_Point_Info)record).rate;
            if (sum >= draw)
                return point;
        }
        return 1;
    }

    public int getGradeAwardCount() => Table(GradeAwardTable).Count;

    /// <summary>The largest award id (the full length of the score bar); 0 for an empty table.</summary>
    public int getGradeAwardMax() => Table(GradeAwardTable).Keys.Aggregate(0, Math.Max);

    /// <summary>The first award, in table order, in slot <paramref name="index"/>; null if none.</summary>
    public GradeAward? getGradeAward(int index) => Records<GradeAward>(GradeAwardTable).FirstOrDefault(a => a.index == index);

    public sealed class Item_Info : TableItemBase
    {
        public int nType { get; init; }

        /// <summary>How much morale, or how many formation places, the item adds (the goods type decides which).</summary>
        public int effectVal { get; init; }

        public int maxWarpNum { get; init; }
        public int imageID { get; init; }
        public string name { get; init; } = "";
        public string miaoshu { get; init; } = "";

        internal static Item_Info Read(TableRow row) => new()
        {
            id = row.Int("itemID"),
            nType = row.Int("type"),
            effectVal = row.Int("xiaoguo"),
            maxWarpNum = row.Int("maxWarpNum"),
            imageID = row.Int("imageID"),
            name = row.Text("netlanguageID1"),
            miaoshu = row.Text("netlanguageID2"),
        };
    }

    /// <summary>Goods: 1 = formation places item, 2 = morale item, 3 = a soldier drawn from <see cref="itemIDs"/>.</summary>
    public sealed class shop_Item_Info : TableItemBase
    {
        public int nType { get; init; }
        public int nNum { get; init; }
        public int pieces { get; init; }
        public int pieceAdd { get; init; }

        /// <summary>Discount in percent of the price.</summary>
        public int zhekou { get; init; }

        public int zhekouTalk { get; init; }
        public IReadOnlyList<int> itemIDs { get; init; } = [];

        /// <summary>The price after <paramref name="hasBuyNum"/> earlier purchases.</summary>
        public int GetCurPiece(int hasBuyNum) => pieces + hasBuyNum * pieceAdd;

        public int RandAShibing() => RandomMember(itemIDs);

        public string GetZhekouText() => RequiredText(zhekouTalk);

        internal static shop_Item_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            nType = row.Int("leixing"),
            nNum = row.Int("shuliang"),
            pieces = row.Int("jiage"),
            pieceAdd = row.Int("zengjia"),
            zhekou = row.Int("dazhe"),
            zhekouTalk = row.Int("netlanguageID"),
            itemIDs = row.List("wupin"),
        };
    }

    /// <summary>A shop and its nine goods.</summary>
    public sealed class shop_Info : TableItemBase
    {
        public IReadOnlyList<int> goodsIDs { get; init; } = [];

        internal static shop_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            goodsIDs = row.Ints(_shopGoodsNames),
        };
    }

    public sealed class Equip_Conf : TableItemBase
    {
        /// <summary>Slot 1 to 12.</summary>
        public int position { get; init; }

        public string name { get; init; } = "";

        /// <summary>Quality 1 to 5.</summary>
        public int pinzhi { get; init; }

        public int batteAli { get; init; }
        public int iconID { get; init; }

        /// <summary>Fixed attribute entry ids, without the unused (0) slots.</summary>
        public IReadOnlyList<int> fixEntrys { get; init; } = [];

        internal static Equip_Conf Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            position = row.Int("position"),
            name = row.Text("name"),
            pinzhi = row.Int("pinzhi"),
            batteAli = row.Int("battle"),
            iconID = row.Int("imageID"),
            fixEntrys = row.Ints(_equipFixEntryNames).Where(entry => entry != 0).ToList(),
        };
    }

    /// <summary>An equipment attribute entry.</summary>
    public sealed class Equip_Entry_Conf : TableItemBase
    {
        /// <summary>The attribute it changes (100 to 111).</summary>
        public int atrrID { get; init; }

        /// <summary>0: a flat amount; 1: a percentage.</summary>
        public int isPer { get; init; }

        public int attrType { get; init; }
        public int race { get; init; }
        public IReadOnlyList<int> baseVals { get; init; } = [];

        /// <summary>Increase of the value per equipment level above 1.</summary>
        public float liveupAddVal { get; init; }

        public float GetAttrVal(int equipLev, float baseAttrVal) => liveupAddVal * (equipLev - 1) + baseAttrVal;

        internal static Equip_Entry_Conf Read(TableRow row) => new()
        {
            id = row.Int("id"),
            atrrID = row.Int("effectAttri"),
            isPer = row.Int("isPer"),
            attrType = row.Int("type"),
            race = row.Int("pinzhi"),
            baseVals = row.List("value"),
            liveupAddVal = row.Float("zengliang"),
        };
    }

    /// <summary>An equipment-box level (the id) and the experience that fills it.</summary>
    public sealed class Box_Liveup_Conf : TableItemBase
    {
        public int needExp { get; init; }

        internal static Box_Liveup_Conf Read(TableRow row) => new()
        {
            id = row.Int("level"),
            needExp = row.Int("exp"),
        };
    }

    /// <summary>The weight, out of 10000, of one dice point (the id) of the equipment box.</summary>
    public sealed class Equip_Box_Point_Info : TableItemBase
    {
        public int rate { get; init; }

        internal static Equip_Box_Point_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            rate = row.Int("gailv"),
        };
    }

    public sealed class Task_Info : TableItemBase
    {
        public string name { get; init; } = "";
        public int mType { get; init; }

        /// <summary>The main-screen page the task's "go" button opens.</summary>
        public int mTypeX { get; init; }

        public int mCount { get; init; }
        public int mScore { get; init; }

        internal static Task_Info Read(TableRow row) => new()
        {
            id = row.Int("taskID"),
            name = row.Text("introduce"),
            mType = row.Int("type"),
            mTypeX = row.Int("type1"),
            mCount = row.Int("shuliang"),
            mScore = row.Int("jifen"),
        };
    }

    /// <summary>A weekly score award; its id is the score that unlocks it.</summary>
    public sealed class GradeAward : TableItemBase
    {
        public int grade { get; init; }
        public int baoxiang { get; init; }

        /// <summary>The award's slot, from 1.</summary>
        public int index { get; init; }

        internal static GradeAward Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            grade = row.Int("boxid"),
            baoxiang = row.Int("baoxiang"),
            index = row.Int("index"),
        };
    }
}
