namespace KelpMoa.Tables;

// Resources, the adventure map, its events and the texts.
public partial class Config
{
    public const string ImageTable = "image";
    public const string DigeTable = "dige";
    public const string GateTable = "guanqia";
    public const string GateLayerTable = "cengshu";
    public const string ZhangjieTable = "zhangjie";
    public const string NetLanguageTable = "netlanguage";
    public const string ShiJianTable = "shijian";

    public void parseImageFile(string fileName) => ParseTable(fileName, Image_Info.Read);
    public void parseDigeFile(string fileName) => ParseTable(fileName, Dige_Info.Read);
    public void parseGateFile(string fileName) => ParseTable(fileName, Gate_Info.Read);
    public void parseGateLayerFile(string fileName) => ParseTable(fileName, Gate_Layer_Info.Read);
    public void parseZhangjieFile(string fileName) => ParseTable(fileName, Capater_Info.Read);
    public void parseNetLanguageFile(string fileName) => ParseTable(fileName, Text_Config_Info.Read);
    public void parseShiJianFile(string fileName) => ParseTable(fileName, Random_Event_Info.Read);

    public Image_Info? getImageConfig(int id) => Find<Image_Info>(ImageTable, id);
    public Image_Info? getAllImages(int id) => getImageConfig(id);
    public Dige_Info? getDigeConfig(int id) => Find<Dige_Info>(DigeTable, id);
    public Gate_Info? getGateConfig(int id) => Find<Gate_Info>(GateTable, id);
    public Gate_Layer_Info? getGateLayerConfig(int id) => Find<Gate_Layer_Info>(GateLayerTable, id);
    public Capater_Info? getCapaterConfig(int id) => Find<Capater_Info>(ZhangjieTable, id);
    public Text_Config_Info? getTextConfig(int id) => Find<Text_Config_Info>(NetLanguageTable, id);
    public Random_Event_Info? getEventConfig(int id) => Find<Random_Event_Info>(ShiJianTable, id);

    /// <summary>An asset: its bundle and path.</summary>
    public sealed class Image_Info : TableItemBase
    {
        public string path { get; init; } = "";

        /// <summary>Bundle name; "0" means that <see cref="path"/> serves as the bundle name.</summary>
        public string abName { get; init; } = "";

        public int nType { get; init; }

        internal static Image_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            path = row.Text("lujing"),
            abName = row.Text("abname"),
            nType = row.Int("resType"),
        };
    }

    /// <summary>A cell kind: what happens when a layer option is chosen.</summary>
    public sealed class Dige_Info : TableItemBase
    {
        public int typeID { get; init; }
        public int resID { get; init; }
        public int stopType { get; init; }
        public int miaoshuID { get; init; }
        public int eventMiaoshuID { get; init; }
        public int successNoteID { get; init; }
        public int failNoteID { get; init; }
        public int shibai { get; init; }
        public int eventType { get; init; }
        public string name { get; init; } = "";
        public IReadOnlyList<int> vals { get; init; } = [];
        public IReadOnlyList<int> zhengxing { get; init; } = [];

        /// <summary>The value for a dice point; a single value serves every point.</summary>
        public int GetValByPoint(int point) => ValueByPoint(vals, point);

        public int RandomAVal() => RandomMember(vals);

        public string GetMiaoshuText() => RequiredText(miaoshuID);

        public string GetSuccessMiaoshuText() => RequiredText(successNoteID);

        public string GetEventMiaoshuText() => OptionalText(eventMiaoshuID);

        internal static Dige_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            typeID = row.Int("type"),
            resID = row.Int("imageID"),
            stopType = row.Int("tingzhi"),
            miaoshuID = row.Int("netlanguageID"),
            eventMiaoshuID = row.Int("name1"),
            successNoteID = row.Int("netlanguageID1"),
            failNoteID = row.Int("netlanguageID2"),
            shibai = row.Int("shibai"),
            eventType = row.Int("leixing"),
            name = row.Text("name"),
            vals = row.ListKeepZero("shuju1"),
            zhengxing = row.ListKeepZero("zhenxingID"),
        };
    }

    /// <summary>A stage.</summary>
    public sealed class Gate_Info : TableItemBase
    {
        private const int LayersPerBlock = 10;

        public int capterID { get; init; }
        public int typeID { get; init; }
        public int openLev { get; init; }
        public int cengNum { get; init; }
        public int imagePic { get; init; }
        public int isVisibleBoss { get; init; }
        public int bossSleepID { get; init; }
        public int tujianLev { get; init; }
        public int shopID { get; init; }
        public string gateName { get; init; } = "";

        /// <summary>Gold when a run ends: item 0 after the last fight is won, item 1 after a failure.</summary>
        public IReadOnlyList<int> awardMoneys { get; init; } = [];

        /// <summary>Monster level per block of ten layers.</summary>
        public IReadOnlyList<int> monLevs { get; init; } = [];

        /// <summary>Reward boxes per block of ten layers.</summary>
        public IReadOnlyList<int> boxRewardNums { get; init; } = [];

        /// <summary>The monsters' level on a layer; a layer past the list keeps the last entry's, an empty list gives 1.</summary>
        /// <param name="curLayerInd">0-based layer index.</param>
        public int GetMonsterLev(int curLayerInd) =>
            monLevs.Count == 0 ? 1 : monLevs[Math.Clamp(curLayerInd / LayersPerBlock, 0, monLevs.Count - 1)];

        /// <summary>Boxes earned for reaching a layer; a layer past the list earns the last entry's, an empty list none.</summary>
        /// <param name="curLayerInd">0-based layer index.</param>
        public int GetBoxRewardNum(int curLayerInd) =>
            boxRewardNums.Count == 0 ? 0 : boxRewardNums[Math.Clamp(curLayerInd / LayersPerBlock, 0, boxRewardNums.Count - 1)];

        internal static Gate_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            capterID = row.Int("zhangjieID"),
            typeID = row.Int("leixing"),
            openLev = row.Int("kaiqi"),
            cengNum = row.Int("digenum"),
            imagePic = row.Int("imageID"),
            isVisibleBoss = row.Int("yincang"),
            bossSleepID = row.Int("jingxing"),
            tujianLev = row.Int("tuijian"),
            shopID = row.Int("shangdianid"),
            gateName = row.Text("xianshi"),
            awardMoneys = row.List("jiangli"),
            monLevs = row.List("monsterlv"),
            boxRewardNums = row.List("baoxiang"),
        };
    }

    /// <summary>A layer: one to three options, each with its candidate cell kinds and its dice points.</summary>
    public sealed class Gate_Layer_Info : TableItemBase
    {
        public int baojiRes { get; init; }
        public int miaoshuID { get; init; }
        public int yindaoMiaoshuID { get; init; }
        public IReadOnlyList<IReadOnlyList<int>> digeIDs { get; init; } = [];
        public IReadOnlyList<IReadOnlyList<int>> shaiziPoints { get; init; } = [];

        /// <summary>One cell kind per option, each drawn at random from the option's candidates.</summary>
        public List<int> GetRandomDigeIDs() => digeIDs.Select(RandomMember).ToList();

        /// <summary>The option chosen by a dice point: the last group that holds it, else option 0.</summary>
        public int GetDigeIndexByPoint(int point)
        {
            int chosen = 0;
            for (int i = 0; i < shaiziPoints.Count; i++)
            {
                if (shaiziPoints[i].Contains(point))
                    chosen = i;
            }
            return chosen;
        }

        public string GetMiaoshuTxt() => RequiredText(miaoshuID);

        public string GetYindaoMiaoshuTxt() => OptionalText(yindaoMiaoshuID);

        internal static Gate_Layer_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            baojiRes = row.Int("imageID"),
            miaoshuID = row.Int("netlanguageid"),
            yindaoMiaoshuID = row.Int("netlanguageid2"),
            digeIDs = row.Groups("digeID1"),
            shaiziPoints = row.Groups("dianshu"),
        };
    }

    /// <summary>A chapter.</summary>
    public sealed class Capater_Info : TableItemBase
    {
        public int mapResID { get; init; }
        public string capUIName { get; init; } = "";
        public string capName { get; init; } = "";
        public IReadOnlyList<int> gateIDs { get; init; } = [];

        /// <summary>Resources to load before the chapter's map opens.</summary>
        public IReadOnlyList<int> proLoadResIDs { get; init; } = [];

        internal static Capater_Info Read(TableRow row) => new()
        {
            id = row.Int("id"),
            mapResID = row.Int("imageID2"),
            capUIName = row.Text("dianwei"),
            capName = row.Text("name"),
            gateIDs = row.List("guanqia"),
            proLoadResIDs = [.. row.List("imageID"), .. row.List("imageID1")],
        };
    }

    /// <summary>A random event card.</summary>
    public sealed class Random_Event_Info : TableItemBase
    {
        /// <summary>The cell kind whose event runs when the card is closed.</summary>
        public int digeID { get; init; }
        public int resID { get; init; }
        public string name { get; init; } = "";
        public string nameMiaoshu { get; init; } = "";
        public string miaoshu { get; init; } = "";
        public IReadOnlyList<int> vals { get; init; } = [];

        public int GetValByPoint(int point) => ValueByPoint(vals, point);

        internal static Random_Event_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            digeID = row.Int("digeID"),
            resID = row.Int("imageID"),
            name = row.Text("name"),
            nameMiaoshu = row.Text("name1"),
            miaoshu = row.Text("name2"),
            vals = row.ListKeepZero("huode1"),
        };
    }

    /// <summary>A text in both languages; the game shows <see cref="chineseTxt"/>.</summary>
    public sealed class Text_Config_Info : TableItemBase
    {
        public string englishTxt { get; init; } = "";
        public string chineseTxt { get; init; } = "";

        internal static Text_Config_Info Read(TableRow row) => new()
        {
            id = row.Int("id"),
            englishTxt = row.Text("english"),
            chineseTxt = row.Text("chinese"),
        };
    }

    private static int ValueByPoint(IReadOnlyList<int> vals, int point)
    {
        return vals.Count == 1 ? vals[0] : vals[point - 1];
    }
}
