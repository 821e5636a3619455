/*
 * Supplies the record elements from which the parser tests and the packaged test folder are built,
 * keyed by table name. TableHarness.BuildPackaged wraps an entry in a root element and encrypts
 * it, so a table added to the registry needs an entry here, or the lookup throws unless the caller
 * overrides that table. Tests that care about one value pass the row through With, which changes
 * the named attributes and leaves the others as they are. The attribute names must match what the
 * parsers read, so both have to change together.
 */
namespace KelpMoa.Tables.Tests.Fixtures;

/// <summary>One valid record element per table, with every attribute its parser reads.</summary>
internal static class TableRows
{
    /// <summary>
    /// In list attributes a bar separates values and a comma separates groups: zupu's 4|5,6|7 is
    /// two pairs. The key attribute differs between tables (ID, id, itemID, taskID, level) and XML
    /// names are case-sensitive, so copy the spelling from the row. The shaizi entry holds six
    /// records, one per face, with the whole weight of 10000 on face 1; the load test relies on
    /// that to expect a roll of 1.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Minimal = new Dictionary<string, string>
    {
        ["image"] = """<r ID="1" lujing="ui/icon" abname="0" resType="1" />""",
        ["dige"] = """<r ID="1" type="3" imageID="1" tingzhi="0" netlanguageID="1" name1="1" netlanguageID1="1" netlanguageID2="1" shibai="0" leixing="1" name="金币" shuju1="0" zhenxingID="0" />""",
        ["guanqia"] = """<r ID="1" zhangjieID="1" leixing="1" kaiqi="0" digenum="10" imageID="1" yincang="0" jingxing="0" tuijian="0" shangdianid="0" xianshi="第一关" jiangli="100|50" monsterlv="1" baoxiang="1" />""",
        ["cengshu"] = """<r ID="1" imageID="1" netlanguageid="1" netlanguageid2="0" digeID1="1" dianshu="1|2|3|4|5|6" />""",
        ["zhangjie"] = """<r id="1" imageID2="0" dianwei="" name="第一章" guanqia="1" imageID="0" imageID1="0" />""",
        ["netlanguage"] = """<r id="1" english="Gold" chinese="金币" />""",
        ["shibing"] = """<r ID="1" name="獭兵" zhongzu="1" netlanguageID="1" netlanguageID1="1" netlanguageID2="1" touxiang="1" imageID="1" xingxiangID="0" jieceng="1" zhiye="1" life="100" attack="10" yuansu="0" hujia="5" mokang="5" sudu="10" wuchuan="0" mochuan="0" crit="0" dodge="0" ductile="0" attackzz="100" yuansuzz="100" lifezz="100" hujiazz="100" mokangzz="100" wuchuanzz="100" mochuanzz="100" critzz="100" dodgezz="100" ductilezz="100" suduzz="100" imageID7="1" imageID6="1" imageID2="1" imageID3="1" imageID4="1" imageID5="1" daiji="daiji" gongji="gongji" siwang="siwang" skillID="1" skillID1="0" shibingID="0" />""",
        ["hero"] = """<r ID="1" name="英雄" netlanguageID="1" touxiang="1" imageID="1" zhiye="1" zhongzu="1" life="1" attack="1" yuansu="1" hujia="1" mokang="1" wuchuan="1" mochuan="1" crit="0" dodge="0" ductile="0" />""",
        ["monster"] = """<r ID="1" name="螃蟹" netlanguageID2="1" imageID1="1" imageID="1" xingji="1" zhiye="1" imageID7="1" zhongzu="1" crit="0" dodge="0" ductile="0" skillID="1" shifa="shifa" qufen="1" life="100|20" skillID1="0" attack="10|1" yuansu="0|0" sudu="10|0" hujia="5|1" mokang="5|1" wuchuan="0|0" mochuan="0|0" />""",
        ["zhenxing"] = """<r ID="1" monsterID1="1" monsterID2="0" monsterID3="0" monsterID4="0" monsterID5="0" monsterID6="0" monsterID7="0" monsterID8="0" monsterID9="0" monsterID10="0" monsterID11="0" monsterID12="0" monsterID13="0" monsterID14="0" monsterID15="0" monsterID16="0" monsterID17="0" monsterID18="0" monsterID19="0" monsterID20="0" />""",
        ["shijian"] = """<r ID="1" digeID="1" imageID="1" name="卡" name1="好运" name2="捡到金币" huode1="0" />""",
        ["skill"] = """<r id="1" name="拍击" explain="一击" pictureID="1" yuanjin="1" target="1" effectid1="0" effectid2="0" />""",
        ["skillbuff"] = """<r ID="1" mcd="1" maxvalue="1" isper="0" isdebuff="0" howEnd="1" valType="1" picID="1" />""",
        ["jiban"] = """<r id="1" imageid="1" imageid2="1" name="战士" shuoming="" shuoming2="攻击" tiaojian="2|4" xiaoguo="5|10" />""",
        ["shangdianchang"] = """<r ID="1" wupin1="1" wupin2="0" wupin3="0" wupin4="0" wupin5="0" wupin6="0" wupin7="0" wupin8="0" wupin9="0" />""",
        ["shangdian"] = """<r ID="1" leixing="2" shuliang="3" jiage="100" zengjia="20" dazhe="75" netlanguageID="1" wupin="1" />""",
        ["item"] = """<r itemID="1" type="1" xiaoguo="2" maxWarpNum="1" imageID="1" netlanguageID1="鱼干" netlanguageID2="士气+2" />""",
        ["xingxiang"] = """<r id="1" type="1" name="skin1" bujian="hat" />""",
        ["chengzhang"] = """<r ID="1" jinbi="100" sudu="1" life="10" attack="1" yuansu="1" hujia="1" mokang="1" />""",
        ["zupu"] = """<r id="1" shibingID1="1" shibingID2="2|3" shibingID3="4|5,6|7" />""",
        ["sbweizhi"] = """<r ID="1" shunxu="1" zhanwei="1|2|3" />""",
        ["equipment"] = """<r ID="1" position="1" name="木剑" pinzhi="1" battle="0" imageID="1" mofashuxingID1="0" mofashuxingID2="0" mofashuxingID3="0" mofashuxingID4="0" />""",
        ["mofashuxing"] = """<r id="1" effectAttri="100" isPer="0" type="1" pinzhi="1" value="0" zengliang="2.5" />""",
        ["exp"] = """<r level="1" exp="100" />""",
        ["task"] = """<r taskID="1" introduce="掷骰10次" type="4" type1="1" shuliang="10" jifen="5" />""",
        ["jifen"] = """<r ID="20" boxid="0" baoxiang="1" index="1" />""",
        ["shaizi"] = """
            <r ID="1" gailv="10000" /><r ID="2" gailv="0" /><r ID="3" gailv="0" />
            <r ID="4" gailv="0" /><r ID="5" gailv="0" /><r ID="6" gailv="0" />
            """,
    };

    /// <summary>The minimal row of a table with some attributes replaced (or removed, with a null value).</summary>
    public static string With(string table, params (string Attribute, string? Value)[] changes)
    {
        // Parsed afresh on each call, so the shared text is never altered. The entry must be a
        // single element: shaizi's six records have no common root and would throw here.
        var element = System.Xml.Linq.XElement.Parse(Minimal[table]);
        // A name that is not on the element is added, not rejected. Writing id where the row has
        // ID therefore leaves the old ID in place beside the new attribute, and the parser still
        // reads the old value.
        foreach (var (attribute, value) in changes)
            element.SetAttributeValue(attribute, value);
        // The result carries no XML declaration, so the harness can join several rows and put them
        // inside one root element.
        return element.ToString();
    }
}
