/*
 * Pins the wire format of the protocol messages. A static table maps each message class name to a
 * factory for a filled message and to the frame expected for it, which the byte helpers at the
 * bottom assemble. The theory takes one name at a time, encodes the message against that frame,
 * then decodes the frame into a new instance and encodes it again. A separate fact uses reflection
 * to hold the table's keys equal to the concrete message classes. Nested fixtures come in pairs,
 * one method filling an object and one writing its bytes from the same starting number, so both
 * must change together.
 */
using System.Buffers.Binary;
using System.Text;

namespace KelpMoa.Protocol.Tests;

/// <summary>
/// Every message against bytes written out by hand from its field list (ids, widths and wire order), not
/// produced by the encoder: a field swapped the same way in writer and reader passes a round trip, not these.
/// Each field gets a value of its own, so two swapped fields of one width still differ.
/// </summary>
public class GoldenFrameTests
{
    /// <summary>
    /// The key must be the exact class name, because the coverage fact compares it with the
    /// reflected type name. The factory builds a new message on each call, while the frame is built
    /// once, when this field is initialised. Lists and dictionaries are written as a 32-bit count
    /// followed by the items, a dictionary item being its key and then its value. For example
    /// C2S_Request_Enter_Gate gives 0C 00 20 01 00 00 00 00 05 00 00 00: length 12, id 288, gate 0,
    /// then the 5. Repeating a key here would silently replace the earlier entry.
    /// </summary>
    private static readonly Dictionary<string, (Func<MsgHead> Message, byte[] Frame)> _cases = new()
    {
        // Login and role.
        ["C2S_Request_Login"] = (() => new C2S_Request_Login { version = "v 1.0.0", account = "ab", password = "0c9669ec677a29edba9daea8a68227df", roleIDs = "77" },
            Frame(110, Str("v 1.0.0"), Str("ab"), Str("0c9669ec677a29edba9daea8a68227df"), Str("77"))),
        ["S2C_Response_Login"] = (() => new S2C_Response_Login { result = 6, curGateID = 3, account = "玩家", roleID = 0x01020304, timeStamp = 0xA0B0C0D0 },
            Frame(111, U16(6), I32(3), Str("玩家"), U32(0x01020304), U32(0xA0B0C0D0))),
        ["C2L_Request_Enter_Game"] = (() => new C2L_Request_Enter_Game(), Frame(132)),
        ["S2C_Role_Datail_Info"] = (() => new S2C_Role_Datail_Info
        {
            userID = 1, sex = 2, headID = 3, vipLev = 4, roleID = 5, nickName = "n",
            basicInfo = new Role_Basic_Info { level = 6, money = 7, yb = 8, curExp = 9, curTiliNum = 10, last_loginTime = 11, last_logoutTime = 12 },
            bootInfos = [13, 14],
        }, Frame(252, U16(1), U16(2), U16(3), U16(4), U32(5), Str("n"),
            U16(6), I32(7), I32(8), I32(9), I32(10), U32(11), U32(12),
            I32(2), U16(13), U16(14))),
        ["S2C_Role_Map_Info"] = (() => Map(new S2C_Role_Map_Info { gateRecode = 1 }), Frame(253, MapBody())),
        ["S2CD_Update_Role_Map_Info"] = (() => Map(new S2CD_Update_Role_Map_Info { gateRecode = 1 }), Frame(290, MapBody())),
        ["S2CD_Response_Enter_Gate"] = (() => Map(new S2CD_Response_Enter_Gate { result = 1 }), Frame(289, MapBody())),
        ["S2CD_Role_Arm_Infos"] = (() => new S2CD_Role_Arm_Infos
        {
            armInfos = [new tagArm_Info { armID = 1, lev = 2, freePoint = 3, skillTree = [new tagSkill_Info { skillID = 4, skillLev = 5 }] }],
        }, Frame(254, I32(1), I32(1), I32(2), I32(3), I32(1), I32(4), I32(5))),
        ["S2CD_Role_Hero_Infos"] = (() => new S2CD_Role_Hero_Infos
        {
            firstAttr = new tagHero_First_Attr { Strength = 1, Agile = 2, Intelligence = 3, Life = 4, Magic = 5 },
            armID = 6, lev = 7, exp = 8, freePoint = 9, curHp = 10, curMagic = 11,
            skillBars = new() { [12] = new tagSkill_Bar { attachSkillID = 13, mCurCDTime = 14 } },
        }, Frame(255, I32(1), I32(2), I32(3), I32(4), I32(5), I32(6), I32(7), I32(8), I32(9), I32(10), I32(11),
            I32(1), I32(12), I32(13), I32(14))),
        ["S2CD_Role_Soldier_Infos"] = (() => new S2CD_Role_Soldier_Infos
        {
            curCanShangzhenNum = 1,
            soldierInfos = [new tagSoldier_Info { id = 2, soldierId = 3, lev = 4 }, new tagSoldier_Info { id = 5, soldierId = 6, lev = 7 }],
            soldierSet = new() { [8] = 2, [9] = 5 },
        }, Frame(256, I32(1), I32(2), I32(2), I32(3), I32(4), I32(5), I32(6), I32(7), I32(2), I32(8), I32(2), I32(9), I32(5))),
        ["C2S_Request_Enter_Gate"] = (() => new C2S_Request_Enter_Gate { curGateID = 5 }, Frame(288, I32(5))),
        ["C2S_Update_Gate_CurLayer"] = (() => new C2S_Update_Gate_CurLayer { gateCurLayer = 4 }, Frame(291, I32(4))),
        ["C2S_Update_Shiqi_Num"] = (() => new C2S_Update_Shiqi_Num { shiqiNum = 20 }, Frame(293, I32(20))),
        ["C2S_Update_Soldier"] = (() => new C2S_Update_Soldier { soldierInfos = [new tagSoldier_Info { id = 1, soldierId = 2, lev = 3 }] },
            Frame(294, I32(1), I32(1), I32(2), I32(3))),
        ["C2S_Update_Soldier_Set"] = (() => new C2S_Update_Soldier_Set { curCanShangzhenNum = 1, soldierSet = new() { [2] = 3 } },
            Frame(295, I32(1), I32(1), I32(2), I32(3))),
        ["C2S_Update_Yaokong_Num"] = (() => new C2S_Update_Yaokong_Num { yaokongNum = 99 }, Frame(296, I32(99))),
        ["C2S_Request_Goback_City"] = (() => new C2S_Request_Goback_City { isSuccess = 3 }, Frame(297, I32(3))),
        ["S2C_Response_Goback_City"] = (() => new S2C_Response_Goback_City { result = -1 }, Frame(298, I32(-1))),
        ["C2S_Update_Shake_Shaizi_Num"] = (() => new C2S_Update_Shake_Shaizi_Num { shakeNum = 10 }, Frame(299, I32(10))),
        ["S2CD_Update_Money"] = (() => new S2CD_Update_Money { money = 1200 }, Frame(302, I32(1200))),
        ["C2S_Update_Money_Num"] = (() => new C2S_Update_Money_Num { money = 0x12345678 }, Frame(402, I32(0x12345678))),

        // Battle.
        ["C2S_Request_Spell_Attack"] = (() => new C2S_Request_Spell_Attack { curZhenID = 12, curDigeID = 34 }, Frame(260, I32(12), I32(34))),
        ["S2C_Spell_Battle_Info"] = (() => new S2C_Spell_Battle_Info { soldierEffect = [EffectRound(1)], monsterEffect = [] },
            Frame(262, I32(1), EffectRoundBytes(1), I32(0))),
        ["S2C_Spell_Attack_Info"] = (() => new S2C_Spell_Attack_Info
        {
            round = new tagSpellEffect_Info
            {
                roundNo = 1, isWin = 2, isEnd = 3, randNumSoldier = 4, randNumMonster = 5, spellGrids = [6],
                mSkillEffect = [], mBuffEffect = [], mEndEffect = [EffectRound(7)],
                mSpellEffect =
                [
                    new tagSpell_Info
                    {
                        // Each nesting level has its own tens: 30s for the spell, 40s for its
                        // effect, 50s for the buff. skillID, speller and stype exist on both outer
                        // levels, so a value read at the wrong depth shows at once.
                        skillID = 30, speller = 31, stype = 32,
                        mEffectInfo =
                        [
                            new tagEffect_Info
                            {
                                // The four flags from isHit to isRefun take one byte each, between
                                // 32-bit numbers, so a flag written at the wrong width shifts
                                // everything after it. The negative hurtVal checks the sign: -46
                                // goes out as D2 FF FF FF.
                                skillID = 40, speller = 41, target = 42, stype = 43, curHp = 44, curHd = 45, hurtVal = -46,
                                hurtArmor = 47, reHurtVal = 48, addHpVal = 49, isHit = 1, isShan = 2, isCrit = 3, isRefun = 4,
                                mBuff = [Buff(50)],
                            },
                        ],
                    },
                ],
            },
        }, Frame(261, I32(1), I32(2), I32(3), I32(4), I32(5), I32(1), I32(6), I32(0), I32(0), I32(1), EffectRoundBytes(7),
            I32(1), I32(30), I32(31), I32(32),
            I32(1), I32(40), I32(41), I32(42), I32(43), I32(44), I32(45), I32(-46), I32(47), I32(48), I32(49),
            B(1), B(2), B(3), B(4), I32(1), BuffBytes(50))),

        // Shops and races.
        ["C2S_Request_Buy_Item"] = (() => new C2S_Request_Buy_Item { money = 55, goodsID = 1001 }, Frame(400, I32(55), I32(1001))),
        ["S2C_Response_Buy_Item"] = (() => new S2C_Response_Buy_Item { result = 1 }, Frame(401, I32(1))),
        ["C2S_Request_Global_Buy_Item"] = (() => new C2S_Request_Global_Buy_Item { goodsIndex = 2 }, Frame(403, I32(2))),
        ["S2C_Response_Global_Buy_Item"] = (() => new S2C_Response_Global_Buy_Item { result = 3, goodsIndex = 4 }, Frame(404, I32(3), I32(4))),
        ["S2CD_Sync_Race_Infos"] = (() => new S2CD_Sync_Race_Infos { raceInfos = new() { [1] = 5, [2] = 6 } },
            Frame(500, I32(2), I32(1), I32(5), I32(2), I32(6))),
        ["C2S_Request_Liveup_Race"] = (() => new C2S_Request_Liveup_Race { raceID = 6 }, Frame(501, I32(6))),
        ["S2C_Response_Liveup_Race"] = (() => new S2C_Response_Liveup_Race { result = 3 }, Frame(502, I32(3))),

        // Tasks, awards and the ranking.
        ["S2CD_Sync_Task_Infos"] = (() => new S2CD_Sync_Task_Infos
        {
            taskInfos = new() { [1] = new tagTaskInfo { taskid = 1, targetNum = 2, isGotAward = 3 } }, getAwardFlags = [4, 5], weekGrade = 6,
        }, Frame(900, I32(1), I32(1), I32(1), I32(2), I32(3), I32(2), I32(4), I32(5), I32(6))),
        ["S2CD_Update_Task_Infos"] = (() => new S2CD_Update_Task_Infos { taskInfos = new() { [7] = new tagTaskInfo { taskid = 8, targetNum = 9, isGotAward = 10 } } },
            Frame(901, I32(1), I32(7), I32(8), I32(9), I32(10))),
        ["S2CD_Update_Grade_Infos"] = (() => new S2CD_Update_Grade_Infos { getAwardFlags = [1], weekGrade = 2 }, Frame(902, I32(1), I32(1), I32(2))),
        ["C2S_UPDATE_TASK_ID"] = (() => new C2S_UPDATE_TASK_ID { type = 4, configID = 5, count = 6 }, Frame(903, I32(4), I32(5), I32(6))),
        ["C2S_Requst_Task_Award_ID"] = (() => new C2S_Requst_Task_Award_ID { taskID = 3 }, Frame(904, I32(3))),
        ["S2C_Response_Award_ID"] = (() => new S2C_Response_Award_ID { result = 1, retId = 2, type = 3 }, Frame(905, I32(1), I32(2), I32(3))),
        ["C2S_Requst_Grade_Award_ID"] = (() => new C2S_Requst_Grade_Award_ID { index = 5 }, Frame(906, I32(5))),
        ["C2S_REQUEST_ROLE_RANK"] = (() => new C2S_REQUEST_ROLE_RANK { nType = 1 }, Frame(603, I32(1))),
        ["S2C_RESPONSE_ROLE_RANK"] = (() => new S2C_RESPONSE_ROLE_RANK
        {
            maxLayerRanks = [new tagMaxLayerRankInfo { roleID = 1, headID = 2, nickName = "a", maxGateID = 3, maxLayer = 4 }],
            ownerMaxLayer = new tagMaxLayerRankInfo { roleID = 5, headID = 6, nickName = "", maxGateID = 7, maxLayer = 8 },
        }, Frame(604, I32(1), U32(1), I32(2), Str("a"), I32(3), I32(4), U32(5), I32(6), Str(""), I32(7), I32(8))),

        // Equipment.
        ["S2CD_Response_Role_Equips"] = (() => new S2CD_Response_Role_Equips
        {
            roleID = 1, boxLev = 2, boxExp = 3, boxNum = 4,
            allEquips = new() { [5] = Equip(6) },
            curChouEquip = new tagEquipInfo { equipID = 0, equipLev = 0, equipEntrys = [] },
        }, Frame(701, U32(1), I32(2), I32(3), I32(4), I32(1), I32(5), EquipBytes(6), I32(0), I32(0), I32(0))),
        ["C2S_OPEN_BOX_BY_POINT"] = (() => new C2S_OPEN_BOX_BY_POINT { point = 6 }, Frame(702, I32(6))),
        ["S2C_OPEN_BOX_BY_POINT"] = (() => new S2C_OPEN_BOX_BY_POINT { result = 1, newEquip = Equip(2) }, Frame(703, I32(1), EquipBytes(2))),
        ["C2S_INSTALL_CUREQUIP"] = (() => new C2S_INSTALL_CUREQUIP { curEquipID = 1201 }, Frame(704, I32(1201))),
        ["S2C_INSTALL_CUREQUIP"] = (() => new S2C_INSTALL_CUREQUIP { result = 2, newcurEquip = Equip(3) }, Frame(705, I32(2), EquipBytes(3))),
        ["C2S_DECOMPOSE_CUREQUIP"] = (() => new C2S_DECOMPOSE_CUREQUIP { curEquipID = 1202 }, Frame(706, I32(1202))),
        ["S2C_DECOMPOSE_CUREQUIP"] = (() => new S2C_DECOMPOSE_CUREQUIP { result = 1, isLiveup = 2 }, Frame(707, I32(1), I32(2))),

        // The server's own notice before it closes a connection on purpose.
        ["S2C_Server_Notice"] = (() => new S2C_Server_Notice { noticeType = S2C_Server_Notice.Maintenance }, Frame(1001, I32(1))),

        // The run history and fight replays.
        ["C2S_Request_Run_History"] = (() => new C2S_Request_Run_History(), Frame(1002)),
        ["S2C_Response_Run_History"] = (() => new S2C_Response_Run_History { runs = [Summary(1)] }, Frame(1003, I32(1), SummaryBytes(1))),
        ["C2S_Request_Run_Detail"] = (() => new C2S_Request_Run_Detail { runID = 7 }, Frame(1004, I32(7))),
        ["S2C_Response_Run_Detail"] = (() => new S2C_Response_Run_Detail
        {
            result = 0, summary = Summary(1),
            layers = [new tagRunLayer { layerInd = 20, digeIDs = [21, 22] }],
            fights = [new tagRunFight { fightInd = 30, layerInd = 31, digeID = 32, zhenxingID = 33, isWin = 1, canReplay = 0 }],
        }, Frame(1005, I32(0), SummaryBytes(1), I32(1), I32(20), I32(2), I32(21), I32(22),
            I32(1), I32(30), I32(31), I32(32), I32(33), I32(1), I32(0))),
        ["C2S_Request_Fight_Replay"] = (() => new C2S_Request_Fight_Replay { runID = 7, fightInd = 2 }, Frame(1006, I32(7), I32(2))),
        ["S2C_Response_Fight_Replay"] = (() => new S2C_Response_Fight_Replay
        {
            result = 0, runID = 7, fightInd = 2, zhenxingID = 12, roundNum = 9,
            soldiers = [new tagReplaySoldier { pos = 3, soldierId = 1011 }], soldierEffect = [EffectRound(1)], monsterEffect = [],
        }, Frame(1007, I32(0), I32(7), I32(2), I32(12), I32(9), I32(1), I32(3), I32(1011), I32(1), EffectRoundBytes(1), I32(0))),
        ["S2C_Fight_Replay_Round"] = (() => new S2C_Fight_Replay_Round
        {
            round = new tagSpellEffect_Info { roundNo = 1, isWin = 2, isEnd = 1, spellGrids = [], mSkillEffect = [], mBuffEffect = [], mEndEffect = [], mSpellEffect = [] },
        }, Frame(1008, I32(1), I32(2), I32(1), I32(0), I32(0), I32(0), I32(0), I32(0), I32(0), I32(0))),

        // The odds the server publishes: two lists, each entry a number and a list of its own.
        ["S2CD_Published_Odds"] = (() => new S2CD_Published_Odds
        {
            boxFaces = [new tagBoxFaceOdds { face = 1, qualityWeights = [2, 3] }],
            bargainShops = [new tagShopFaceDiscounts { cellID = 4, facePercents = [5, 6, 7] }],
        }, Frame(1010, I32(1), I32(1), I32(2), I32(2), I32(3), I32(1), I32(4), I32(3), I32(5), I32(6), I32(7))),
        ["S2C_Decided_Fight"] = (() => new S2C_Decided_Fight { curZhenID = 12, curDigeID = 103 }, Frame(1011, I32(12), I32(103))),
    };

    /// <summary>
    /// Only the names go to the theory, as plain strings a test runner can show and serialise; the
    /// delegate and the bytes are looked up inside the test. Sorting keeps the list of cases in the
    /// same order wherever an entry is added.
    /// </summary>
    public static TheoryData<string> Names => new(_cases.Keys.Order());

    /// <summary>
    /// Checks writer and reader separately. Decoding starts from the hand-written frame and not
    /// from the encoder's output, so a reader error cannot be hidden by a matching writer error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void A_message_encodes_to_its_hand_written_bytes_and_reads_back_from_them(string name)
    {
        var (message, expected) = _cases[name];

        // Comparing hex strings makes a failure print both frames readably, with the place where
        // they part.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(WireBytes.Frame(message())));

        // The new instance carries none of the table's values, so whatever it holds after reading
        // came from the bytes. Creating it this way requires a public parameterless constructor on
        // every message class, otherwise CreateInstance throws.
        var read = (MsgHead)Activator.CreateInstance(message().GetType())!;
        // The reader is positioned just past the header, so the id is not decoded here: the class
        // comes from the table entry. The header is covered by the two frame comparisons.
        var body = WireBytes.BodyOf(expected);
        read.Usn(body);
        // Catches a reader that stops early when the re-encoded frame would not show it. The last
        // number of the S2C_Response_Run_Detail frame is canReplay = 0: left unread, the field
        // would still hold 0 and encode to the same bytes.
        Assert.Equal(0, body.Remaining);
        // Encoding again compares all the decoded fields without an equality method on each
        // message. Two fields swapped only in the reader come out swapped here, as long as their
        // values differ in the table.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(WireBytes.Frame(read)));
    }

    /// <summary>
    /// Works in both directions: a message class without an entry fails, and so does an entry whose
    /// class was renamed or removed.
    /// </summary>
    [Fact]
    public void Every_message_class_has_a_hand_written_frame()
    {
        // IsSubclassOf leaves out MsgHead itself and also finds indirect subclasses, such as those
        // that share a layout class. Abstract classes are skipped because they cannot be created
        // or sent.
        var messages = typeof(MsgHead).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(MsgHead)) && !t.IsAbstract)
            .Select(t => t.Name)
            .Order();

        // Assert.Equal compares the two sequences position by position, and neither reflection nor
        // the dictionary promises an order, so both sides are sorted the same way first.
        Assert.Equal(messages, _cases.Keys.Order());
    }

    /// <summary>
    /// Fills the fields that three messages inherit from RoleMapLayout, changing and returning the
    /// instance it was given. The caller sets the leading field to 1 itself, because it is
    /// gateRecode in two of the classes and result in the third; MapBody starts with that 1.
    /// </summary>
    private static T Map<T>(T message) where T : RoleMapLayout
    {
        message.curGateID = 2;
        message.curCengInd = 3;
        message.shiqi = 4;
        message.curYaokongNum = 5;
        // These ids stand outside the run from 1 to 15 that the other fields use, so they are easy
        // to find in a failing frame.
        message.layerIDs = [101, 102];
        // A single object and not a list, so its seven numbers go on the wire with no count in
        // front.
        message.externParam = new tagMapParam { layerRecode = 6, shakeShaiziNum = 7, param1 = 8, param2 = 9, param3 = 10, param4 = 11, param5 = 12 };
        message.shopGoods = [new Shop_Goods_Info { goodsID = 13, itemID = 14, buyedNum = 15 }];
        return message;
    }

    /// <summary>
    /// The body that goes with Map: the caller's 1, four plain fields, a count of 2 with the two
    /// layer ids, the seven parameters, then a count of 1 with one shop item. That makes 19 numbers
    /// or 76 bytes, so the header's length is 84.
    /// </summary>
    private static byte[] MapBody() => Cat(
        I32(1), I32(2), I32(3), I32(4), I32(5), I32(2), I32(101), I32(102),
        I32(6), I32(7), I32(8), I32(9), I32(10), I32(11), I32(12),
        I32(1), I32(13), I32(14), I32(15));

    /// <summary>
    /// endTime is the one 64-bit field here and is set above the 32-bit range on purpose: with
    /// first = 1 it is 4294967297. A writer or reader that cut it to 32 bits would lose the upper
    /// half and fail.
    /// </summary>
    private static tagRunSummary Summary(int first) => new()
    {
        runID = first, gateID = first + 1, layerReached = first + 2, result = first + 3, endTime = 0x1_0000_0000L + first,
        goldGain = first + 4, soldierGain = first + 5, fightNum = first + 6, fightWon = first + 7,
    };

    /// <summary>
    /// endTime appears as two 32-bit numbers, low half first: I32(first), then I32(1) for the upper
    /// half. This split holds only while first is not negative, since a negative one would borrow
    /// from the upper half. One summary takes 40 bytes.
    /// </summary>
    private static byte[] SummaryBytes(int first) => Cat(
        I32(first), I32(first + 1), I32(first + 2), I32(first + 3), I32(first), I32(1),
        I32(first + 4), I32(first + 5), I32(first + 6), I32(first + 7));

    /// <summary>
    /// Uses the five numbers from first to first + 4; callers pick a start that keeps them clear of
    /// their own values.
    /// </summary>
    private static tagBuff_Info Buff(int first) =>
        new() { buffID = first, buffVal = first + 1, buffWhen = first + 2, isSelf = first + 3, target = first + 4 };

    /// <summary>
    /// Twenty bytes with no count, because the count belongs to the list around the buff and is
    /// written by the caller.
    /// </summary>
    private static byte[] BuffBytes(int first) => Cat(I32(first), I32(first + 1), I32(first + 2), I32(first + 3), I32(first + 4));

    /// <summary>
    /// Seven own fields and then one buff starting at first + 7, so a call uses twelve numbers in a
    /// row. EffectRound(7) holds 7 to 13 itself and its buff holds 14 to 18.
    /// </summary>
    private static tagEffect_Round EffectRound(int first) => new()
    {
        skillID = first, speller = first + 1, stype = first + 2, curHp = first + 3, curHd = first + 4,
        hurtVal = first + 5, hurtArmor = first + 6, mBuff = [Buff(first + 7)],
    };

    /// <summary>
    /// The literal 1 is the length of the buff list, not a field value. One round is 13 numbers, 52
    /// bytes.
    /// </summary>
    private static byte[] EffectRoundBytes(int first) => Cat(
        I32(first), I32(first + 1), I32(first + 2), I32(first + 3), I32(first + 4), I32(first + 5), I32(first + 6),
        I32(1), BuffBytes(first + 7));

    /// <summary>
    /// Two entries and not one, so the order of the list is checked as well as the order of the
    /// fields within an entry.
    /// </summary>
    private static tagEquipInfo Equip(int first) => new()
    {
        equipID = first, equipLev = first + 1,
        equipEntrys = [new Equip_Entry { entryID = first + 2, baseAttrVal = first + 3 }, new Equip_Entry { entryID = first + 4, baseAttrVal = first + 5 }],
    };

    /// <summary>
    /// The literal 2 is the entry count. EquipBytes(6) is 6, 7, 2, 8, 9, 10, 11, where 8 and 9 are
    /// the first entry and 10 and 11 the second.
    /// </summary>
    private static byte[] EquipBytes(int first) => Cat(
        I32(first), I32(first + 1), I32(2), I32(first + 2), I32(first + 3), I32(first + 4), I32(first + 5));

    /// <summary>The 8-byte header (length with the header, id, gate 0), then the body.</summary>
    private static byte[] Frame(ushort id, params byte[][] body)
    {
        // Joined first, because the header needs the finished body's size.
        byte[] content = Cat(body);
        // The length counts the header too, so Frame(132) without a body is 08 00 84 00 00 00 00
        // 00. It has 16 bits: a body above 65,527 bytes no longer fits and the cast would not keep
        // its true length.
        return Cat(U16((ushort)(8 + content.Length)), U16(id), U32(0), content);
    }

    /// <summary>
    /// Joins the parts in argument order and adds no separators or counts. With no parts it returns
    /// an empty array, which the header-only messages rely on.
    /// </summary>
    private static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// One byte, for the flags inside an effect.
    /// </summary>
    private static byte[] B(byte value) => [value];

    /// <summary>
    /// Byte order is fixed as little endian here and in the helpers below, whatever machine runs
    /// the tests: 288 becomes 20 01.
    /// </summary>
    private static byte[] U16(ushort value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// Negative values are written in two's complement, so -1 is FF FF FF FF.
    /// </summary>
    private static byte[] I32(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// Kept apart from I32 for values above the signed range: 0xA0B0C0D0 does not fit an int and is
    /// written D0 C0 B0 A0.
    /// </summary>
    private static byte[] U32(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters, and no terminator follows. "玩家" has two
    /// characters but six bytes, so its prefix is 6; an ASCII-only sample could not tell the two
    /// counts apart.
    /// </summary>
    private static byte[] Str(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        return Cat(I32(utf8.Length), utf8);
    }
}
