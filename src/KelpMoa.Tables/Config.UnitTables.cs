/*
 * Defines the unit side of the game tables: the table names, the methods that parse each table,
 * the lookups by id, and the record types with the small rules that depend only on a record's own
 * values. During a load, the parser chosen for a table hands that record type's static Read to
 * ParseTable, which turns rows into records. The lookups and the soldier and bond queries then
 * work on those loaded tables, so a load has to come first. Records are filled once through
 * init-only properties, and their methods compute from those values or turn a stored text id into
 * text.
 */
namespace KelpMoa.Tables;

// Soldiers, heroes, monsters and formations, race training, skills, buffs, bonds, skins, the race tree and
// deployment positions.
public partial class Config
{
    /// <summary>
    /// These names tie loading and lookup together: the getters and queries below pass them as the
    /// table to search. A value therefore has to match the name the table is loaded under, which is
    /// also the name its packaged file is located by, so changing one means changing the data along
    /// with it.
    /// </summary>
    public const string ShibingTable = "shibing";
    public const string HeroTable = "hero";
    public const string MonsterTable = "monster";
    public const string ZhenXingTable = "zhenxing";
    public const string SkillTable = "skill";
    public const string BuffTable = "skillbuff";
    public const string JibanTable = "jiban";
    public const string XingxiangTable = "xingxiang";
    public const string ChengZhangTable = "chengzhang";
    public const string ZupuTable = "zupu";
    public const string WeizhiTable = "sbweizhi";

    /// <summary>Enemy cells of a formation.</summary>
    public const int FormationSize = 20;

    /// <summary>
    /// Built once and shared by every formation row. The order of these names fixes the order of
    /// ZhenXing_Info.monsterIDs, and with it which cell an entry belongs to.
    /// </summary>
    private static readonly string[] _formationCellNames = TableRow.Numbered("monsterID", FormationSize);

    /// <summary>
    /// Each parser only pairs a table with the Read method of its record type. That type has to
    /// agree with the type argument of the getter for the same table; parseChengZhuangFile, for
    /// instance, builds Race_Liveup_Info, which getRaceLiveupConfig asks for under ChengZhangTable.
    /// </summary>
    public void parseShiBingFile(string fileName) => ParseTable(fileName, Shibing_Info.Read);
    public void parseHeroFile(string fileName) => ParseTable(fileName, Hero_Info.Read);
    public void parseMonsterFile(string fileName) => ParseTable(fileName, Monster_Info.Read);
    public void parseZhenXingFile(string fileName) => ParseTable(fileName, ZhenXing_Info.Read);
    public void parseSkillFile(string fileName) => ParseTable(fileName, Skill_Info.Read);
    public void parseBuffFile(string fileName) => ParseTable(fileName, Buff_Info.Read);
    public void parseJibanFile(string fileName) => ParseTable(fileName, Jiban_Info.Read);
    public void parseXingxiangFile(string fileName) => ParseTable(fileName, XingXiang_Info.Read);
    public void parseChengZhuangFile(string fileName) => ParseTable(fileName, Race_Liveup_Info.Read);
    public void parseZupuFile(string fileName) => ParseTable(fileName, Zupu_Info.Read);
    public void parseSBWeizhiFile(string fileName) => ParseTable(fileName, Weizhi_Info.Read);

    /// <summary>
    /// The getters return a nullable record, so a caller has to deal with an id that has no row, as
    /// happens by design for the empty cells of a formation.
    /// </summary>
    public Shibing_Info? getShibingConfig(int id) => Find<Shibing_Info>(ShibingTable, id);
    public Hero_Info? getHeroConfig(int id) => Find<Hero_Info>(HeroTable, id);
    public Monster_Info? getMonsterConfig(int id) => Find<Monster_Info>(MonsterTable, id);
    public ZhenXing_Info? getZhenXingConfig(int id) => Find<ZhenXing_Info>(ZhenXingTable, id);
    public Skill_Info? getSkillConfig(int id) => Find<Skill_Info>(SkillTable, id);
    public Buff_Info? getBuffConfig(int id) => Find<Buff_Info>(BuffTable, id);
    public Jiban_Info? getJiBanConfig(int id) => Find<Jiban_Info>(JibanTable, id);
    public XingXiang_Info? getXingXiangConfig(int id) => Find<XingXiang_Info>(XingxiangTable, id);
    public Race_Liveup_Info? getRaceLiveupConfig(int id) => Find<Race_Liveup_Info>(ChengZhangTable, id);
    public Zupu_Info? getZupuConfig(int id) => Find<Zupu_Info>(ZupuTable, id);
    public Weizhi_Info? getWeizhiConfig(int id) => Find<Weizhi_Info>(WeizhiTable, id);

    /// <summary>Every bond, in table order.</summary>
    public List<Jiban_Info> getJiBan() => Records<Jiban_Info>(JibanTable).ToList();

    /// <summary>A random other soldier kind of the same tier, or the owner's own kind when there is none.</summary>
    public int RandSameJiechengShibing(int jieceng, int ownerShibingID)
    {
        // The owner's kind is filtered out first, so a result equal to ownerShibingID can only
        // come from the fallback below. With kinds 11, 12 and 13 on the tier and owner 12, the
        // draw is between 11 and 13. An owner from another tier removes nothing, and the whole
        // tier takes part.
        List<int> sameTier = Records<Shibing_Info>(ShibingTable)
            .Where(s => s.mJiecheng == jieceng && s.id != ownerShibingID)
            .Select(s => s.id)
            .ToList();
        // The empty case is settled before the draw, because there is no member to pick when the
        // owner is the only kind on its tier or the tier has no kinds.
        return sameTier.Count == 0 ? ownerShibingID : RandomMember(sameTier);
    }

    /// <summary>
    /// Counts the rows of the soldier table. It says nothing about the ids, which need not run from
    /// 1 to this number.
    /// </summary>
    public int GetShibingNum() => Table(ShibingTable).Count;

    /// <summary>
    /// A soldier kind. The attribute and combat-power rules that add race levels and equipment bonuses
    /// belong with the player state that owns those values.
    /// </summary>
    public sealed class Shibing_Info : TableItemBase
    {
        public string name { get; init; } = "";
        public int raceID { get; init; }
        /// <summary>
        /// The three miaoshu fields hold text ids, not text; the GetMiaoshuText methods turn them
        /// into strings.
        /// </summary>
        public int miaoshuID { get; init; }
        public int miaoshuID1 { get; init; }
        public int miaoshuID2 { get; init; }
        public int headID { get; init; }
        public int modelID { get; init; }
        public int xingaxiangID { get; init; }
        /// <summary>
        /// The tier that RandSameJiechengShibing compares when it looks for other kinds.
        /// </summary>
        public int mJiecheng { get; init; }
        public int zhiyeID { get; init; }
        public int life { get; init; }
        public int attack { get; init; }
        public int yuansu { get; init; }
        public int hujia { get; init; }
        public int mokang { get; init; }
        public int speed { get; init; }
        public int wuchuan { get; init; }
        public int mochuan { get; init; }
        public int crit { get; init; }
        public int dodge { get; init; }
        public int ductile { get; init; }

        // Shares, in percent, of each equipment bonus that this kind receives.
        public int attackadd { get; init; }
        public int yuansuadd { get; init; }
        public int lifeadd { get; init; }
        /// <summary>
        /// Goes with hujia, not with a field of its own name: Read takes it from hujiazz, the
        /// companion column of hujia.
        /// </summary>
        public int wukangadd { get; init; }
        public int mokangadd { get; init; }
        public int wuchuanadd { get; init; }
        public int mochuanadd { get; init; }
        public int critadd { get; init; }
        public int dodgeadd { get; init; }
        public int ductileadd { get; init; }
        /// <summary>
        /// Goes with speed; the two are read from the suduzz and sudu columns.
        /// </summary>
        public int suduadd { get; init; }

        public int armIcon { get; init; }
        public int raceIcon { get; init; }

        /// <summary>The four rating icons of the soldier card.</summary>
        public IReadOnlyList<int> pingjieIDs { get; init; } = [];

        public string daijiaim { get; init; } = "";
        public string gongjiaim { get; init; } = "";
        public string siwangaim { get; init; } = "";

        /// <summary>The battle skill.</summary>
        public int skillid { get; init; }

        /// <summary>The skills listed in the details: the battle skill's list followed by the further ones.</summary>
        public IReadOnlyList<int> skillIDs { get; init; } = [];

        /// <summary>Kinds that three of this kind merge into; empty when it cannot be merged.</summary>
        public IReadOnlyList<int> hechengIDs { get; init; } = [];

        /// <summary>
        /// The text is fetched on each call rather than while Read builds the record, so parsing
        /// soldiers does not depend on the text table being loaded already.
        /// </summary>
        public string GetMiaoshuText() => RequiredText(miaoshuID);
        public string GetMiaoshuText1() => RequiredText(miaoshuID1);
        public string GetMiaoshuText2() => RequiredText(miaoshuID2);

        /// <summary>
        /// Property and column names often differ, so check the pair here before renaming either.
        /// The skillID column is read twice: as one number for skillid, and as a list that opens
        /// skillIDs. With 101 in skillID and 102 and 103 in skillID1, skillid is 101 and skillIDs
        /// is 101, 102, 103. The four rating icons come from imageID2 to imageID5 in that order,
        /// while imageID6 and imageID7 are the race and arm icons.
        /// </summary>
        internal static Shibing_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            name = row.Text("name"),
            raceID = row.Int("zhongzu"),
            miaoshuID = row.Int("netlanguageID"),
            miaoshuID1 = row.Int("netlanguageID1"),
            miaoshuID2 = row.Int("netlanguageID2"),
            headID = row.Int("touxiang"),
            modelID = row.Int("imageID"),
            xingaxiangID = row.Int("xingxiangID"),
            mJiecheng = row.Int("jieceng"),
            zhiyeID = row.Int("zhiye"),
            life = row.Int("life"),
            attack = row.Int("attack"),
            yuansu = row.Int("yuansu"),
            hujia = row.Int("hujia"),
            mokang = row.Int("mokang"),
            speed = row.Int("sudu"),
            wuchuan = row.Int("wuchuan"),
            mochuan = row.Int("mochuan"),
            crit = row.Int("crit"),
            dodge = row.Int("dodge"),
            ductile = row.Int("ductile"),
            attackadd = row.Int("attackzz"),
            yuansuadd = row.Int("yuansuzz"),
            lifeadd = row.Int("lifezz"),
            wukangadd = row.Int("hujiazz"),
            mokangadd = row.Int("mokangzz"),
            wuchuanadd = row.Int("wuchuanzz"),
            mochuanadd = row.Int("mochuanzz"),
            critadd = row.Int("critzz"),
            dodgeadd = row.Int("dodgezz"),
            ductileadd = row.Int("ductilezz"),
            suduadd = row.Int("suduzz"),
            armIcon = row.Int("imageID7"),
            raceIcon = row.Int("imageID6"),
            pingjieIDs = [row.Int("imageID2"), row.Int("imageID3"), row.Int("imageID4"), row.Int("imageID5")],
            daijiaim = row.Text("daiji"),
            gongjiaim = row.Text("gongji"),
            siwangaim = row.Text("siwang"),
            skillid = row.Int("skillID"),
            skillIDs = [.. row.List("skillID"), .. row.List("skillID1")],
            hechengIDs = row.List("shibingID"),
        };
    }

    /// <summary>A hero; loaded and kept, not used by the game.</summary>
    public sealed class Hero_Info : TableItemBase
    {
        public string name { get; init; } = "";
        public int miaoshuID { get; init; }
        public int headID { get; init; }
        public int modelID { get; init; }
        public int armId { get; init; }
        public int raceId { get; init; }
        public int life { get; init; }
        public int attack { get; init; }
        public int yuansu { get; init; }
        public int hujia { get; init; }
        public int mokang { get; init; }
        public int wuchuan { get; init; }
        public int mochuan { get; init; }
        public int crit { get; init; }
        public int dodge { get; init; }
        public int ductile { get; init; }

        /// <summary>
        /// Takes the attributes from the same columns as Shibing_Info.Read, but as a smaller set:
        /// no speed, tier, skills or equipment shares are read. The zhiye and zhongzu columns land
        /// in armId and raceId here, where the soldier record calls them zhiyeID and raceID.
        /// </summary>
        internal static Hero_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            name = row.Text("name"),
            miaoshuID = row.Int("netlanguageID"),
            headID = row.Int("touxiang"),
            modelID = row.Int("imageID"),
            armId = row.Int("zhiye"),
            raceId = row.Int("zhongzu"),
            life = row.Int("life"),
            attack = row.Int("attack"),
            yuansu = row.Int("yuansu"),
            hujia = row.Int("hujia"),
            mokang = row.Int("mokang"),
            wuchuan = row.Int("wuchuan"),
            mochuan = row.Int("mochuan"),
            crit = row.Int("crit"),
            dodge = row.Int("dodge"),
            ductile = row.Int("ductile"),
        };
    }

    /// <summary>
    /// A monster kind. Per-level values are two-item lists: the value at level 1 and the increase per level.
    /// </summary>
    public sealed class Monster_Info : TableItemBase
    {
        public string name { get; init; } = "";
        public int miaoshuID { get; init; }
        public int headID { get; init; }
        public int modelID { get; init; }
        public int monStar { get; init; }
        public int armId { get; init; }
        public int armIcon { get; init; }
        public int raceId { get; init; }
        /// <summary>
        /// crit, dodge and ductile are single numbers and stay the same at every monster level,
        /// unlike the list attributes further down.
        /// </summary>
        public int crit { get; init; }
        public int dodge { get; init; }
        public int ductile { get; init; }
        public int skillid { get; init; }
        public string shifaaim { get; init; } = "";

        /// <summary>Skeleton format of the model: 1 for the slot-and-skin runtime, else the armature runtime.</summary>
        public int moxingType { get; init; }

        /// <summary>
        /// Apart from beiSkillIDs, these lists are base-and-growth pairs meant to be read through
        /// the GetMon methods. Taking item 0 directly gives the level 1 value only.
        /// </summary>
        public IReadOnlyList<int> lifes { get; init; } = [];
        /// <summary>
        /// A plain list of skill ids from skillID1, not a base-and-growth pair, so it must not go
        /// through AtLevel.
        /// </summary>
        public IReadOnlyList<int> beiSkillIDs { get; init; } = [];
        public IReadOnlyList<int> attacks { get; init; } = [];
        public IReadOnlyList<int> yuansus { get; init; } = [];
        public IReadOnlyList<int> sudu { get; init; } = [];
        public IReadOnlyList<int> hujia { get; init; } = [];
        public IReadOnlyList<int> mokang { get; init; } = [];
        public IReadOnlyList<int> wuchuan { get; init; } = [];
        public IReadOnlyList<int> mochuan { get; init; } = [];

        public string GetMiaoshuText2() => RequiredText(miaoshuID);

        /// <summary>
        /// Levels count from 1, and growth is applied monLev - 1 times. With lifes of 500 and 40,
        /// level 1 gives 500 and level 5 gives 500 + 4 * 40 = 660. Level 0 would give 460, less
        /// than the base, because the level is not clamped. Items after the second have no effect.
        /// </summary>
        public int GetMonLife(int monLev) => AtLevel(lifes, monLev);
        public int GetMonAttack(int monLev) => AtLevel(attacks, monLev);
        /// <summary>
        /// Reads the yuansus list; Race_Liveup_Info likewise fills its moliVal from the yuansu
        /// column.
        /// </summary>
        public int GetMonMoli(int monLev) => AtLevel(yuansus, monLev);
        public int GetMonSudu(int monLev) => AtLevel(sudu, monLev);
        public int GetMonHujia(int monLev) => AtLevel(hujia, monLev);
        public int GetMonMokang(int monLev) => AtLevel(mokang, monLev);
        public int GetMonWuchuan(int monLev) => AtLevel(wuchuan, monLev);
        public int GetMonMochuan(int monLev) => AtLevel(mochuan, monLev);

        /// <summary>Base plus growth per level; a list without growth keeps its base, an empty one gives 0.</summary>
        private static int AtLevel(IReadOnlyList<int> perLevel, int monLev) => perLevel.Count switch
        {
            0 => 0,
            1 => perLevel[0],
            _ => perLevel[0] + (monLev - 1) * perLevel[1],
        };

        /// <summary>
        /// Several columns share their names with the soldier table but hold lists here: life,
        /// attack, yuansu, sudu, hujia, mokang, wuchuan and mochuan. Reading one of them as a
        /// single number would lose the growth per level. The head icon also comes from imageID1,
        /// not touxiang, and the description id from netlanguageID2.
        /// </summary>
        internal static Monster_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            name = row.Text("name"),
            miaoshuID = row.Int("netlanguageID2"),
            headID = row.Int("imageID1"),
            modelID = row.Int("imageID"),
            monStar = row.Int("xingji"),
            armId = row.Int("zhiye"),
            armIcon = row.Int("imageID7"),
            raceId = row.Int("zhongzu"),
            crit = row.Int("crit"),
            dodge = row.Int("dodge"),
            ductile = row.Int("ductile"),
            skillid = row.Int("skillID"),
            shifaaim = row.Text("shifa"),
            moxingType = row.Int("qufen"),
            lifes = row.List("life"),
            beiSkillIDs = row.List("skillID1"),
            attacks = row.List("attack"),
            yuansus = row.List("yuansu"),
            sudu = row.List("sudu"),
            hujia = row.List("hujia"),
            mokang = row.List("mokang"),
            wuchuan = row.List("wuchuan"),
            mochuan = row.List("mochuan"),
        };
    }

    /// <summary>A monster formation: the monster kind on each enemy cell 1 to 20 (an id without a row leaves it empty).</summary>
    public sealed class ZhenXing_Info : TableItemBase
    {
        /// <summary>
        /// Indexed by cell number minus 1: cell 1 is item 0 and cell 20 is item 19.
        /// </summary>
        public IReadOnlyList<int> monsterIDs { get; init; } = [];

        /// <summary>
        /// Zero entries are kept on purpose of position, unlike the fixed entries of Equip_Conf. If
        /// a 0 on cell 3 were dropped, the monster of cell 4 would slide to index 2 and stand on
        /// cell 3.
        /// </summary>
        internal static ZhenXing_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            monsterIDs = row.Ints(_formationCellNames),
        };
    }

    /// <summary>One race training level: its price and what it adds.</summary>
    public sealed class Race_Liveup_Info : TableItemBase
    {
        /// <summary>
        /// The price in gold, read from the jinbi column.
        /// </summary>
        public int needMoney { get; init; }
        public int speedVal { get; init; }
        public int lifeVal { get; init; }
        public int attackVal { get; init; }
        public int moliVal { get; init; }
        public int hujiaVal { get; init; }
        public int mokangVal { get; init; }

        /// <summary>
        /// The value columns carry the same names as the soldier attributes they correspond to:
        /// sudu for speed, yuansu for moliVal, and life, attack, hujia and mokang under their own
        /// names. A new trained attribute needs both a property and a line here.
        /// </summary>
        internal static Race_Liveup_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            needMoney = row.Int("jinbi"),
            speedVal = row.Int("sudu"),
            lifeVal = row.Int("life"),
            attackVal = row.Int("attack"),
            moliVal = row.Int("yuansu"),
            hujiaVal = row.Int("hujia"),
            mokangVal = row.Int("mokang"),
        };
    }

    /// <summary>
    /// Name and description are stored as text in the row itself, so unlike soldiers and monsters a
    /// skill needs no text id lookup to be shown.
    /// </summary>
    public sealed class Skill_Info : TableItemBase
    {
        public string name { get; init; } = "";
        public string miaoshu { get; init; } = "";
        public int iconID { get; init; }

        /// <summary>1: the unit moves to its target before acting; 2: it acts from its place.</summary>
        public int yuanjin { get; init; }

        /// <summary>1: attack animation; 2: cast animation.</summary>
        public int target { get; init; }

        public int effectid1 { get; init; }
        public int effectid2 { get; init; }

        /// <summary>
        /// The column names follow the table's own spelling, such as a lower-case id here against
        /// ID in the buff table, so they should not be evened out between readers.
        /// </summary>
        internal static Skill_Info Read(TableRow row) => new()
        {
            id = row.Int("id"),
            name = row.Text("name"),
            miaoshu = row.Text("explain"),
            iconID = row.Int("pictureID"),
            yuanjin = row.Int("yuanjin"),
            target = row.Int("target"),
            effectid1 = row.Int("effectid1"),
            effectid2 = row.Int("effectid2"),
        };
    }

    /// <summary>
    /// Carries the row's numbers unchanged. The two is... fields are ints rather than booleans, and
    /// howEnd and valType are plain codes that this record neither checks nor interprets, so a
    /// value outside the expected set passes through to whoever reads it.
    /// </summary>
    public sealed class Buff_Info : TableItemBase
    {
        public int mCD { get; init; }
        public int mMax { get; init; }
        public int isPer { get; init; }
        public int isDebuff { get; init; }
        public int howEnd { get; init; }
        public int valType { get; init; }
        public int iconID { get; init; }

        /// <summary>
        /// Several columns differ from their properties in more than case: mMax comes from maxvalue
        /// and iconID from picID.
        /// </summary>
        internal static Buff_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            mCD = row.Int("mcd"),
            mMax = row.Int("maxvalue"),
            isPer = row.Int("isper"),
            isDebuff = row.Int("isdebuff"),
            howEnd = row.Int("howEnd"),
            valType = row.Int("valType"),
            iconID = row.Int("picID"),
        };
    }

    /// <summary>A bond; its id is a profession id, or a race id + 10.</summary>
    public sealed class Jiban_Info : TableItemBase
    {
        public int iconID { get; init; }
        public int iconID1 { get; init; }
        public string name { get; init; } = "";
        public string shuoming { get; init; } = "";
        public string shuoming2 { get; init; } = "";

        /// <summary>Numbers of deployed soldiers that reach each level, ascending.</summary>
        public IReadOnlyList<int> buffCounts { get; init; } = [];

        /// <summary>Bonus of each level, in percent.</summary>
        public IReadOnlyList<int> buffVals { get; init; } = [];

        /// <summary>1 when <paramref name="count"/> reaches any threshold, else 0.</summary>
        public int IsActive(int count) => buffCounts.Any(threshold => count >= threshold) ? 1 : 0;

        /// <summary>The bonus of the last threshold reached, or 0 when none is.</summary>
        public int GetValue(int count)
        {
            // Stays 0 when the count is below every threshold or the bond has no thresholds.
            int value = 0;
            // Runs to the end without stopping at a match, so the last threshold reached wins;
            // that is the highest one only while buffCounts is ascending. With thresholds 2, 4, 6
            // and bonuses 10, 20, 35, a count of 5 sets 10, then 20, skips 6 and returns 20.
            for (int i = 0; i < buffCounts.Count; i++)
            {
                // The two lists are matched by index, so buffVals needs an item for each threshold
                // that can be reached. A shorter list throws only once the count gets to the first
                // threshold without a bonus, which makes such a data error easy to miss with small
                // teams.
                if (count >= buffCounts[i])
                    value = buffVals[i];
            }
            return value;
        }

        /// <summary>
        /// Both lists are read with their zeros because their positions pair up. For thresholds 2
        /// and 4 with bonuses 0 and 15, losing the 0 would give 15 to the first level and leave the
        /// second without a value. A threshold of 0 would make IsActive return 1 even for a count
        /// of 0.
        /// </summary>
        internal static Jiban_Info Read(TableRow row) => new()
        {
            id = row.Int("id"),
            iconID = row.Int("imageid"),
            iconID1 = row.Int("imageid2"),
            name = row.Text("name"),
            shuoming = row.Text("shuoming"),
            shuoming2 = row.Text("shuoming2"),
            buffCounts = row.ListKeepZero("tiaojian"),
            buffVals = row.ListKeepZero("xiaoguo"),
        };
    }

    /// <summary>A skin part: the attachment <see cref="partName"/> taken from the skin <see cref="skinName"/>.</summary>
    public sealed class XingXiang_Info : TableItemBase
    {
        public int nType { get; init; }
        public string skinName { get; init; } = "";
        public string partName { get; init; } = "";

        /// <summary>
        /// The skin comes from the name column and the attachment from bujian; swapping them would
        /// still parse, since both are text.
        /// </summary>
        internal static XingXiang_Info Read(TableRow row) => new()
        {
            id = row.Int("id"),
            nType = row.Int("type"),
            skinName = row.Text("name"),
            partName = row.Text("bujian"),
        };
    }

    /// <summary>A race's tree; group j of the tier-3 kinds is what the j-th tier-2 kind leads to.</summary>
    public sealed class Zupu_Info : TableItemBase
    {
        /// <summary>
        /// The root of the tree: a single kind, where the next two tiers hold lists.
        /// </summary>
        public int nOneSodierID { get; init; }
        /// <summary>
        /// The position in this list matters as much as the id, since it selects the group in
        /// nThreeSodierIDs.
        /// </summary>
        public IReadOnlyList<int> nTwoSodierIDs { get; init; } = [];
        public IReadOnlyList<IReadOnlyList<int>> nThreeSodierIDs { get; init; } = [];

        /// <summary>
        /// Both lower tiers keep their zeros so that they stay aligned. If tier 2 holds 21, 0, 23,
        /// kind 23 is item 2 and leads to group 2; dropping the 0 would make it item 1 and link it
        /// to the wrong group.
        /// </summary>
        internal static Zupu_Info Read(TableRow row) => new()
        {
            id = row.Int("id"),
            nOneSodierID = row.Int("shibingID1"),
            nTwoSodierIDs = row.ListKeepZero("shibingID2"),
            nThreeSodierIDs = row.GroupsKeepZero("shibingID3"),
        };
    }

    /// <summary>A profession's roster order and the formation positions it prefers in automatic deployment.</summary>
    public sealed class Weizhi_Info : TableItemBase
    {
        /// <summary>
        /// The roster order from the shunxu column, not a kind or category as the name suggests.
        /// </summary>
        public int nType { get; init; }
        public IReadOnlyList<int> nPosList { get; init; } = [];

        internal static Weizhi_Info Read(TableRow row) => new()
        {
            id = row.Int("ID"),
            nType = row.Int("shunxu"),
            nPosList = row.List("zhanwei"),
        };
    }

    /// <summary>Professions 5 and 6 attack with magic instead of attack.</summary>
    public static bool IsMagicProfession(int profession) => profession is 5 or 6;
}
