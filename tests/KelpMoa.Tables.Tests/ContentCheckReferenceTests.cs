/*
 * Follows the ids that tables and code use to refer to rows and collects a message for each one
 * that leads nowhere or to the wrong kind of image. _checks maps a case name to a query, and
 * TableLinks turns those names into the cases of one theory. Each case wraps the shared fixture in
 * a Links object, runs its query and passes when no message comes back. The loaded tables are only
 * read, so the cases need no order.
 */
using static KelpMoa.Tables.Config;

namespace KelpMoa.Tables.Tests;

/// <summary>Every id that one table names exists in the table it points to, as the right kind of thing.</summary>
[Collection(ContentCheckCollection.Name)]
public class ContentCheckReferenceTests(ContentCheckFixture content)
{
    // The kinds of asset an image row stands for ("resType"), as content/README.md defines them.
    private const int Template = 1, Picture = 2, ModelSkin = 3, ModelArmature = 4, CardSkin = 5, CardArmature = 6,
        Effect = 7, Sound = 8;

    /// <summary>
    /// These four lists hold image ids that must exist without any table row naming them, grouped
    /// by the resType each must have. They are reported under "code 0", as there is no row to point
    /// at.
    /// </summary>
    private static readonly int[] _codeTemplates =
    [
        11, 1000, 1001, 1002, 1005, 1006, 1008, 1010, 1011, 1012, 1054, 1055, 1056, 1057, 1058, 1059, 1060, 1067,
        1068, 1069, 1071, 1072, 1077, 1078, 1080, 1081, 1082, 1100, 1101, 1102, 1105, 1106, 1108, 1113, 1114, 1115,
        1116, 1117, 1118, 1119, 1121, 1122, 1123, 1127, 1134, 1135, 1138, 1139, 1143, 1144, 1146, 1147, 1148, 1150, 1158,
        1512, 2009, 2010, 2011, 2016, 2017,
    ];
    private static readonly int[] _codePictures = [1007, 1128, 1129, 1130, 1131, 1132, 1133, 1151, 1152, 3000];
    private static readonly int[] _codeEffects =
        [2001, 2003, 2004, 2005, 2013, 2014, 2015, 2201, 2203, 2208, 2209, 2210, 2211, 2212, 2213];
    private static readonly int[] _codeSounds =
        [6000, 6001, 6002, 6003, 6005, 6006, 6007, 6008, 6010, 6011, 6012, 6013, 6014];
    /// <summary>
    /// Text ids looked up in the same way, by existence only, since texts have no kind to compare.
    /// </summary>
    private static readonly int[] _codeTexts = [601, 758, 759, 760];

    /// <summary>
    /// Each query joins the messages of all references in one table. A zero xingaxiangID, formation
    /// cell or yindaoMiaoshuID means "none" and is skipped, while ids passed on without such a
    /// filter must resolve even when zero. For skill, effectid1 is checked when it is positive, and
    /// also at zero when yuanjin is 2 and target is 1. For dige, typeID decides where ids lead:
    /// vals of types 1 and 20 to shangdian, of 4, 6 and 10 to shibing, of 9 to shijian, while types
    /// 2, 16 and 17 use zhengxing, which leads to zhenxing.
    /// </summary>
    private static readonly Dictionary<string, Func<Links, IEnumerable<string>>> _checks = new()
    {
        ["resource ids the code names"] = l => _codeTemplates.SelectMany(id => l.Resource("code", 0, id, Template))
            .Concat(_codePictures.SelectMany(id => l.Resource("code", 0, id, Picture)))
            .Concat(_codeEffects.SelectMany(id => l.Resource("code", 0, id, Effect)))
            .Concat(_codeSounds.SelectMany(id => l.Resource("code", 0, id, Sound))),
        ["text ids the code names"] = l => _codeTexts.SelectMany(id => l.Text("code", 0, id)),
        ["shibing"] = l => l.All<Shibing_Info>("shibing").SelectMany(s =>
            l.Resource("shibing", s.id, s.headID, CardSkin)
                .Concat(l.Resource("shibing", s.id, s.modelID, ModelSkin))
                .Concat(new[] { s.armIcon, s.raceIcon }.Concat(s.pingjieIDs).SelectMany(id => l.Resource("shibing", s.id, id, Picture)))
                .Concat(new[] { s.miaoshuID, s.miaoshuID1, s.miaoshuID2 }.SelectMany(id => l.Text("shibing", s.id, id)))
                .Concat(l.Ids("shibing", s.id, s.skillIDs, "skill"))
                .Concat(l.Ids("shibing", s.id, s.hechengIDs, "shibing"))
                .Concat(l.Ids("shibing", s.id, s.xingaxiangID == 0 ? [] : [s.xingaxiangID], "xingxiang"))),
        ["hero"] = l => l.All<Hero_Info>("hero").SelectMany(h =>
            l.Resource("hero", h.id, h.headID, CardSkin)
                .Concat(l.Resource("hero", h.id, h.modelID, ModelSkin))
                .Concat(l.Text("hero", h.id, h.miaoshuID))),
        ["monster"] = l => l.All<Monster_Info>("monster").SelectMany(m =>
            l.Resource("monster", m.id, m.headID, m.moxingType == 1 ? CardSkin : CardArmature)
                .Concat(l.Resource("monster", m.id, m.modelID, m.moxingType == 1 ? ModelSkin : ModelArmature))
                .Concat(l.Resource("monster", m.id, m.armIcon, Picture))
                .Concat(l.Text("monster", m.id, m.miaoshuID))
                .Concat(l.Ids("monster", m.id, m.beiSkillIDs.Prepend(m.skillid), "skill"))),
        ["zhenxing"] = l => l.All<ZhenXing_Info>("zhenxing").SelectMany(z =>
            l.Ids("zhenxing", z.id, z.monsterIDs.Where(id => id != 0), "monster")),
        ["skill"] = l => l.All<Skill_Info>("skill").SelectMany(s =>
            l.Resource("skill", s.id, s.iconID, Picture)
                .Concat(s.yuanjin == 2 && s.target == 1 || s.effectid1 > 0 ? l.Resource("skill", s.id, s.effectid1, Effect) : [])
                .Concat(s.effectid2 > 0 ? l.Resource("skill", s.id, s.effectid2, Effect) : [])),
        ["skillbuff"] = l => l.All<Buff_Info>("skillbuff").SelectMany(b => l.Resource("skillbuff", b.id, b.iconID, Picture)),
        ["jiban"] = l => l.All<Jiban_Info>("jiban").SelectMany(j =>
            l.Resource("jiban", j.id, j.iconID, Picture).Concat(l.Resource("jiban", j.id, j.iconID1, Picture))),
        ["zupu"] = l => l.All<Zupu_Info>("zupu").SelectMany(z =>
            l.Ids("zupu", z.id, z.nThreeSodierIDs.SelectMany(g => g).Concat(z.nTwoSodierIDs).Append(z.nOneSodierID), "shibing")),
        ["dige"] = l => l.All<Dige_Info>("dige").SelectMany(d =>
            l.Resource("dige", d.id, d.resID, Picture)
                .Concat(new[] { d.miaoshuID, d.successNoteID, d.eventMiaoshuID }.SelectMany(id => l.Text("dige", d.id, id)))
                .Concat(d.typeID switch
                {
                    1 or 20 => l.Ids("dige", d.id, d.vals, "shangdian"),
                    4 or 6 or 10 => l.Ids("dige", d.id, d.vals, "shibing"),
                    9 => l.Ids("dige", d.id, d.vals, "shijian"),
                    2 or 16 or 17 => l.Ids("dige", d.id, d.zhengxing, "zhenxing"),
                    _ => [],
                })),
        ["guanqia"] = l => l.All<Gate_Info>("guanqia").SelectMany(g =>
            l.Ids("guanqia", g.id, [g.capterID], "zhangjie")
                .Concat(l.Resource("guanqia", g.id, g.imagePic, Picture))
                .Concat(l.Ids("guanqia", g.id, [g.shopID], "shangdianchang"))),
        ["cengshu"] = l => l.All<Gate_Layer_Info>("cengshu").SelectMany(c =>
            l.Resource("cengshu", c.id, c.baojiRes, Template)
                .Concat(l.Text("cengshu", c.id, c.miaoshuID))
                .Concat(c.yindaoMiaoshuID == 0 ? [] : l.Text("cengshu", c.id, c.yindaoMiaoshuID))
                .Concat(l.Ids("cengshu", c.id, c.digeIDs.SelectMany(g => g), "dige"))),
        ["zhangjie"] = l => l.All<Capater_Info>("zhangjie").SelectMany(c =>
            l.Ids("zhangjie", c.id, c.proLoadResIDs, "image").Concat(l.Ids("zhangjie", c.id, c.gateIDs, "guanqia"))),
        ["shijian"] = l => l.All<Random_Event_Info>("shijian").SelectMany(e =>
            l.Ids("shijian", e.id, [e.digeID], "dige").Concat(l.Resource("shijian", e.id, e.resID, Picture))),
        ["shangdian"] = l => l.All<shop_Item_Info>("shangdian").SelectMany(g =>
            l.Text("shangdian", g.id, g.zhekouTalk)
                .Concat(l.Ids("shangdian", g.id, g.itemIDs, g.nType == 3 ? "shibing" : "item"))),
        ["shangdianchang"] = l => l.All<shop_Info>("shangdianchang").SelectMany(s =>
            l.Ids("shangdianchang", s.id, s.goodsIDs, "shangdian")),
        ["item"] = l => l.All<Item_Info>("item").SelectMany(i => l.Resource("item", i.id, i.imageID, Picture)),
        ["equipment"] = l => l.All<Equip_Conf>("equipment").SelectMany(e =>
            l.Resource("equipment", e.id, e.iconID, Picture).Concat(l.Ids("equipment", e.id, e.fixEntrys, "mofashuxing"))),
    };

    /// <summary>
    /// Static because the theory's cases are listed before a test object with its fixture exists.
    /// Only the names are handed out, so a new entry in _checks becomes a case by itself.
    /// </summary>
    public static TheoryData<string> TableLinks => new(_checks.Keys);

    [Theory]
    [MemberData(nameof(TableLinks))]
    public void Every_id_a_table_names_exists_where_it_points(string table)
    {
        // The queries are lazy and run while Assert.Empty enumerates them, so one failure can show
        // several broken references of a table instead of stopping at the first.
        Assert.Empty(_checks[table](new Links(content)));
    }

    /// <summary>Lookups that describe each dangling or mistyped reference as "table row: problem".</summary>
    private sealed class Links(ContentCheckFixture content)
    {
        public IEnumerable<T> All<T>(string table) where T : TableItemBase => content.All<T>(table);

        /// <summary>
        /// Yields one message per unknown id and nothing for an empty list. The caller picks the
        /// target table, sometimes row by row: a shangdian row of nType 3 has its itemIDs looked up
        /// in shibing, any other row in item. An unknown id 7 in row 12 reads "shangdian 12: no
        /// item 7".
        /// </summary>
        public IEnumerable<string> Ids(string from, int row, IEnumerable<int> ids, string target)
        {
            var known = content.Ids(target);
            return ids.Where(id => !known.Contains(id)).Select(id => $"{from} {row}: no {target} {id}");
        }

        /// <summary>
        /// Returns an empty sequence for a text that exists, so callers can chain the result with
        /// Concat. Optional texts must be filtered out before the call.
        /// </summary>
        public IEnumerable<string> Text(string from, int row, int textId)
        {
            return content.Config.getTextConfig(textId) == null ? [$"{from} {row}: no text {textId}"] : [];
        }

        /// <summary>
        /// A reference can fail in two ways, by a missing image row or by a row whose nType differs
        /// from the wanted kind. A monster with moxingType 1 needs a CardSkin (5) for its headID,
        /// so an image of type 6 there is reported as "resType 6, not 5".
        /// </summary>
        public IEnumerable<string> Resource(string from, int row, int resId, int kind)
        {
            // The missing row has to be handled first, because the kind is read from the row
            // itself.
            Image_Info? image = content.Config.getImageConfig(resId);
            if (image == null)
                return [$"{from} {row}: no image {resId}"];
            return image.nType == kind ? [] : [$"{from} {row}: image {resId} is resType {image.nType}, not {kind}"];
        }
    }
}
