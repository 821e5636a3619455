/*
 * Plays the town's equipment tab with a real client against the in-process server. A test seeds
 * the stored role through TownVisit.LogIn, opens the tab with OpenPage, taps controls whose paths
 * Path builds, and lets OpenBox and Decompose repeat the two common actions. Results are read from
 * the texts and flags on screen, from the page's own fields and sometimes from the role the server
 * stored. A server answer arrives only while the host runs, so a test waits with RunUntil before
 * it checks what the answer changed.
 */
using KelpMoa.Client.Adventure;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Presentation;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Server.Game;

namespace KelpMoa.EndToEnd.Tests.Equip;

public sealed class EquipPageTests : LocalServerTests
{
    [Fact]
    public void A_find_where_nothing_is_worn_shows_an_empty_slot_beside_it_with_every_row_better()
    {
        using var run = TownVisit.LogIn(Server);
        var page = OpenPage(run);

        run.Ui.Click(Path(page, "diban/caokong/shaizi"));
        // The die goes off with the tap itself, before the test waits for the answer that opens
        // the panel.
        Assert.False(page.normBtn!.Interactable);
        run.RunUntil(() => page.equipSelectPanel!.ActiveSelf);

        var found = page.mNewEquipSel!;
        var die = page.shaiziAnimControl!;
        Assert.InRange(die.mRandStepNum, 1, 6);
        // Until the find is worn or decomposed the next box would be refused, so the die stays off.
        Assert.False(page.normBtn.Interactable);
        // A new role owns three boxes and this find used one, so the server's stored count and the
        // number on the page must both say 2.
        Assert.Equal(2, Server.LoadRole(run.RoleId()).Equipment.BoxCount);
        Assert.Equal("2", run.Ui.Text(Path(page, "diban/caokong/shuliang")));

        Assert.True(run.IsShown(Path(page, "diban2/dangqian")));
        // With nothing worn, the worn half keeps its frame but shows the placeholder name, the
        // empty icon and none of its four attribute rows.
        Assert.Equal(EquipInfoHalf.NothingWorn, run.Ui.Text(Path(page, "diban2/dangqian/mingzi")));
        Assert.True(run.IsShown(Path(page, "diban2/dangqian/tubiao/kong")));
        Assert.All(Enumerable.Range(1, 4), row => Assert.False(run.IsShown(Path(page, "diban2/dangqian/shuxing" + row))));
        Assert.True(run.IsShown(Path(page, "diban2/huode/biaoti")));
        Assert.Equal(Main.mConfig.getEquipmentConfig(found.equipID)!.name, run.Ui.Text(Path(page, "diban2/huode/mingzi")));
        // A row is shown for each entry of the find: with two entries, rows 1 and 2 show and rows
        // 3 and 4 are hidden. Against an empty slot every entry counts as a gain, so a shown row
        // has the up arrow and no down arrow.
        for (var row = 1; row <= 4; row++)
        {
            var rowPath = Path(page, "diban2/huode/shuxing" + row);
            Assert.Equal(row <= found.equipEntrys.Count, run.IsShown(rowPath));
            if (row > found.equipEntrys.Count) continue;
            Assert.True(run.IsShown(rowPath + "/shang"), rowPath);
            Assert.False(run.IsShown(rowPath + "/xia"), rowPath);
        }

        // Leaving the tab takes the page's answers away with it.
        run.Ui.Click(TownVisit.MainScreen + "/maoxian");
        // Handlers are registered under the id of their message, so a missing key proves that the
        // closed page can no longer be called.
        Assert.False(Main.mNetMgr.mMsgDispach.ContainsKey(MsgIDDefines.S2C_INSTALL_CUREQUIP_ID));
        Assert.False(Main.mNetMgr.mMsgDispach.ContainsKey(MsgIDDefines.S2C_DECOMPOSE_CUREQUIP_ID));
        Assert.Null(run.MainUI().mEquipPage);
    }

    [Theory]
    [InlineData(MsgIDDefines.S2C_INSTALL_CUREQUIP_ID)]
    [InlineData(MsgIDDefines.S2C_DECOMPOSE_CUREQUIP_ID)]
    public void An_answer_with_an_unknown_code_gives_wear_and_decompose_back(ushort answerId)
    {
        using var run = TownVisit.LogIn(Server);
        var page = OpenPage(run);
        // Turned off by hand, as while a request is under way; otherwise the checks at the end
        // would pass without the handler doing anything.
        page.mEquipBtn!.Interactable = false;
        page.mDecomposeBtn!.Interactable = false;

        MsgHead answer = answerId == MsgIDDefines.S2C_INSTALL_CUREQUIP_ID
            ? new S2C_INSTALL_CUREQUIP { result = 9 }
            : new S2C_DECOMPOSE_CUREQUIP { result = 9 };
        // Calls the registered handler directly with an encoded body, so the test needs neither a
        // request nor a wait. The message type must match the id, because the handler decodes the
        // body as its own message.
        Main.mNetMgr.mMsgDispach[answerId][1](Body(answer));

        Assert.True(page.mEquipBtn.Interactable);
        Assert.True(page.mDecomposeBtn.Interactable);
    }

    [Fact]
    public void With_no_box_left_the_die_never_rolls_and_nothing_is_asked()
    {
        using var run = TownVisit.LogIn(Server, role => role.Equipment.BoxCount = 0);
        var page = OpenPage(run);
        // The hint on the tab's button follows the box count: hidden here at zero, shown in the
        // level-up test while one box is left.
        Assert.False(run.IsShown(TownVisit.MainScreen + "/zhuangbei/tishi"));

        run.Ui.Click(Path(page, "diban/caokong/shaizi"));
        // Time for an answer to come back, had anything been sent: the server would refuse with the same tip.
        for (var i = 0; i < 30; i++)
        {
            run.Host.Step();
            Thread.Sleep(10);
        }

        // The list must hold exactly one tip, the client's own. A request would have brought the
        // server's refusal as a second, equal entry and failed this comparison.
        Assert.Equal([EquipPage.NoBoxLeft], run.Tips());
        Assert.Equal(RenShaiziAnim.Idle, page.shaiziAnimControl!.mAnimateName);
        Assert.False(Main.mSoundMgr.mSoundSrcs.ContainsKey(RenShaiziAnim.RollSound));
        Assert.True(page.normBtn!.Interactable);
    }

    [Fact]
    public void Totals_slots_and_the_box_show_the_role_and_experience_above_the_need_fills_the_bar()
    {
        using var run = TownVisit.LogIn(Server, role =>
        {
            // More experience than the 100 needed: the text keeps the true 120/100 while the bar
            // stops at its full value of 1. Showing the page does not raise the level, which still
            // reads 1.
            role.Equipment.BoxExp = 120;
            role.Equipment.Worn[1] = new EquipItem(103, 1, [new(1003, 20), new(1713, 5)]);
            role.Equipment.Worn[12] = TownVisit.Item(1201, level: 3);
        });
        var page = OpenPage(run);

        Assert.Equal("120/100", run.Ui.Text(Path(page, "diban/caokong/hp/hpTXT")));
        Assert.Equal(1f, page.boxExpSlider!.Value);
        Assert.Equal("1", run.Ui.Text(Path(page, "diban/caokong/hptubiao/dengji")));
        Assert.Equal("3", run.Ui.Text(Path(page, "diban/caokong/shuliang")));

        var totals = Path(page, "diban/shuxing/");
        Assert.Equal("20", run.Ui.Text(totals + "gongji/shuzhi"));
        Assert.Equal("5%", run.Ui.Text(totals + "baoji/shuzhi"));
        // An attribute that no worn item carries still gets a total, written in its own form: 0%
        // for a percentage and a plain 0 for a flat value.
        Assert.Equal("0%", run.Ui.Text(totals + "shanb/shuzhi"));
        Assert.Equal("0", run.Ui.Text(totals + "moli/shuzhi"));

        // Worn slots count from 1 and equipRqs from 0, so slot 1 is at index 0 and slot 12 at
        // index 11. Index 5 is slot 6, which wears nothing and therefore holds no EquipUnit.
        var first = page.equipRqs[0]!.GameObject.GetComponentInChildren<EquipUnit>()!;
        Assert.True(first.pinzhiFlags[2]!.ActiveSelf);
        Assert.Single(first.pinzhiFlags, f => f!.ActiveSelf);
        var twelfth = page.equipRqs[11]!.GameObject.GetComponentInChildren<EquipUnit>()!;
        Assert.Equal("3", twelfth.levTxt!.Value);
        Assert.Null(page.equipRqs[5]!.GameObject.GetComponentInChildren<EquipUnit>());

        // A worn item's icon opens its details.
        run.Ui.Click(first.Transform.GetPath());
        run.Host.Step(2);
        var tip = Assert.IsType<EquipTipDlg>(run.Layer!.dlgMgr.Peek());
        Assert.Equal("稀有短剑", tip.mCurHalf!.NameTxt!.Value);
        // Unused rows remain in AttrVals but are inactive, so they are filtered out before the two
        // entries are compared.
        Assert.Equal(["20", "5%"], tip.mCurHalf.AttrVals.Where(v => v!.GameObject.ActiveInHierarchy).Select(v => v!.Value));
        run.Ui.Click(tip.Transform.GetPath() + "/guanbi");
        Assert.Empty(run.Layer.dlgMgr);
    }

    [Fact]
    public void A_wear_that_takes_an_item_off_offers_it_without_the_title_and_later_finds_keep_it_hidden()
    {
        using var run = TownVisit.LogIn(Server, role =>
        {
            // Every slot is filled because the box decides which position the find belongs to;
            // whichever it is, wearing it must take something off. Ids follow the position, so
            // slot 12 gets item 1201.
            for (var position = 1; position <= EquipPage.SlotCount; position++)
                role.Equipment.Worn[position] = TownVisit.Item(position * 100 + 1);
        });
        var page = OpenPage(run);
        OpenBox(run, page);
        // Both are kept before the tap, since the answer exchanges the page's two fields and the
        // checks below need the earlier values.
        var found = page.mNewEquipSel!;
        var worn = page.mOldEquip!;
        Assert.True(run.IsShown(Path(page, "diban2/dangqian")));
        Assert.True(run.IsShown(Path(page, "diban2/huode/biaoti")));

        run.Ui.Click(Path(page, "diban2/zhuangbei"));
        Assert.False(page.mEquipBtn!.Interactable);
        // The button comes back on when the answer has been handled, which makes it the signal to
        // wait for; the panel stays open throughout and could not serve.
        run.RunUntil(() => page.mEquipBtn.Interactable);

        Assert.True(page.equipSelectPanel!.ActiveSelf);
        // The two items have changed places: the one taken off is now on offer and the former find
        // is the worn one, both in the panel and in its slot.
        Assert.Equal(worn.equipID, page.mNewEquipSel!.equipID);
        Assert.Equal(found.equipID, page.mOldEquip!.equipID);
        Assert.False(run.IsShown(Path(page, "diban2/huode/biaoti")));
        Assert.Equal(Main.mConfig.getEquipmentConfig(found.equipID)!.name, run.Ui.Text(Path(page, "diban2/dangqian/mingzi")));
        var position = Main.mConfig.getEquipmentConfig(found.equipID)!.position;
        Assert.Equal(found.equipID, page.equipRqs[position - 1]!.GameObject.GetComponentInChildren<EquipUnit>()!.mEquipInfo!.equipID);

        // The item taken off is still undecided and blocks the next box, so it is decomposed first
        // and the panel must close before OpenBox can wait for it to open.
        Decompose(run, page);
        run.RunUntil(() => !page.equipSelectPanel.ActiveSelf);
        OpenBox(run, page);
        Assert.False(run.IsShown(Path(page, "diban2/huode/biaoti")));
    }

    [Fact]
    public void Decomposing_into_a_level_up_plays_the_experience_effect_then_the_level_up_effect()
    {
        using var run = TownVisit.LogIn(Server, role =>
        {
            // One point short of the 100 that level 1 needs, so any experience from the decomposed
            // find raises the level.
            role.Equipment.BoxExp = 99;
            role.Equipment.BoxCount = 1;
        });
        var page = OpenPage(run);
        Assert.True(run.IsShown(TownVisit.MainScreen + "/zhuangbei/tishi"));
        OpenBox(run, page);
        Assert.False(run.IsShown(TownVisit.MainScreen + "/zhuangbei/tishi"));

        // A playing effect is a child of its anchor, so the child count tells whether it has
        // started or ended.
        var expAnchor = page.Transform.Find("diban/caokong/texiaoexp")!;
        var upAnchor = page.Transform.Find("diban/caokong/texiaoup")!;
        Decompose(run, page);
        run.RunUntil(() => expAnchor.ChildCount > 0);
        Assert.False(page.equipSelectPanel!.ActiveSelf);
        Assert.Equal(0, upAnchor.ChildCount);

        run.RunUntil(() => upAnchor.ChildCount > 0);
        // The experience effect must already be gone when the level-up effect appears; the two
        // never overlap at this check.
        Assert.Equal(0, expAnchor.ChildCount);
        Assert.NotNull(upAnchor.GetChild(0).GetComponent<SpineUIEffect>());
        Assert.Equal("2", run.Ui.Text(Path(page, "diban/caokong/hptubiao/dengji")));
        Assert.Equal("2", run.Ui.Text(TownVisit.MainScreen + "/Imagedfsadffdssfd/dengji/jishu"));

        // The level-up effect has to remove itself too, or its anchor would never become empty and
        // the wait would fail.
        run.RunUntil(() => upAnchor.ChildCount == 0);
    }

    [Fact]
    public void A_find_left_undecided_is_offered_again_and_compared_row_by_row_with_the_worn_item()
    {
        using var run = TownVisit.LogIn(Server, role =>
        {
            role.Equipment.Worn[3] = new EquipItem(301, 1, [new(1101, 10), new(1601, 5)]);
            // A drawn item already in the stored role opens the panel with the page, without a box
            // being opened in this session.
            role.Equipment.Drawn = new EquipItem(302, 1, [new(1102, 8), new(1602, 5), new(1402, 3)]);
        });
        var page = OpenPage(run);

        Assert.True(page.equipSelectPanel!.ActiveSelf);
        // The find waits for its decision: the die stays off, as the server would refuse the next box.
        Assert.False(page.normBtn!.Interactable);
        Assert.Equal("精良法杖", run.Ui.Text(Path(page, "diban2/huode/mingzi")));
        Assert.Equal("朴素法杖", run.Ui.Text(Path(page, "diban2/dangqian/mingzi")));
        // Magic is lower than the worn 10, penetration equal, and magic defence is something the worn item lacks.
        (string value, bool better, bool worse, Color colour)[] rows =
            [("8", false, true, EquipPage.Worse), ("5", false, false, EquipPage.Same), ("3", true, false, EquipPage.Better)];
        for (var row = 1; row <= rows.Length; row++)
        {
            var rowPath = Path(page, "diban2/huode/shuxing" + row);
            var value = run.Require(rowPath + "/shuzhi").GetComponent<Text>()!;
            // Value, both arrows and colour are compared as one tuple. The equal row, 5 against 5,
            // shows neither arrow.
            Assert.Equal(rows[row - 1], (value.Value, run.IsShown(rowPath + "/shang"), run.IsShown(rowPath + "/xia"), value.Color));
        }
        Assert.False(run.IsShown(Path(page, "diban2/huode/shuxing4")));
        // A percentage is only compared with a percentage of the same attribute.
        Assert.Equal(0, page.CompareAttr(EquipEntryDefine.EFFECT_ATTRIBUTE_MOLI, 1, 0f));
    }

    /// <summary>
    /// Opens the tab and gives the host two steps before reading the page. A tab that did not open
    /// fails here with a clear message instead of as a null reference later in the test.
    /// </summary>
    internal static EquipPage OpenPage(ClientRun run)
    {
        run.Ui.Click(TownVisit.MainScreen + "/zhuangbei");
        run.Host.Step(2);
        return run.MainUI().mEquipPage ?? throw new InvalidOperationException("the equipment tab did not open");
    }

    internal static string Path(Component page, string child) => page.Transform.GetPath() + "/" + child;

    [Fact]
    public void Decomposing_asks_first_and_a_cancel_keeps_the_find()
    {
        using var tap = new WireTap(Server.Port);
        // The client connects to the tap's port instead of the server's, so the ids of the
        // messages it sends can be read from tap.Sent.
        using var run = Town.SeededRole.LogIn(Server, role => role.Equipment.Drawn = new EquipItem(302, 1, [new(1102, 8)]), tap.Port);
        var page = OpenPage(run);
        run.Ui.Click(Path(page, "diban2/fenjie"));
        run.Host.Step();
        var question = page.mDecomposeQuestion!;
        Assert.Equal(EquipPage.DecomposeQuestion, question.Transform.FindText("bg/question")!.Value);
        run.Ui.Click(question.Transform.GetPath() + "/button2");
        // Half a second of play gives a request sent by mistake time to reach the tap before its
        // absence is checked.
        run.Host.RunFor(0.5f);
        Assert.DoesNotContain(MsgIDDefines.C2S_DECOMPOSE_CUREQUIP_ID, tap.Sent);
        Assert.True(page.equipSelectPanel!.ActiveSelf);
        Assert.True(page.mDecomposeBtn!.Interactable);

        // The same tap, now confirmed, must show the message; this also proves that the earlier
        // absence was not just a tap that sees nothing.
        Decompose(run, page);
        run.RunUntil(() => !page.equipSelectPanel.ActiveSelf);
        Assert.Contains(MsgIDDefines.C2S_DECOMPOSE_CUREQUIP_ID, tap.Sent);
    }

    /// <summary>Taps decompose and confirms the question.</summary>
    private static void Decompose(ClientRun run, EquipPage page)
    {
        run.Ui.Click(Path(page, "diban2/fenjie"));
        // The question needs a step to appear before its button can be tapped. The method returns
        // without waiting for the server, so callers wait for the panel themselves.
        run.Host.Step();
        run.Ui.Click(page.mDecomposeQuestion!.Transform.GetPath() + "/button1");
    }

    /// <summary>
    /// Needs a box left and a closed panel: with the panel already open, the wait would end at once
    /// and prove nothing.
    /// </summary>
    private static void OpenBox(ClientRun run, EquipPage page)
    {
        run.Ui.Click(Path(page, "diban/caokong/shaizi"));
        run.RunUntil(() => page.equipSelectPanel!.ActiveSelf);
    }

    /// <summary>The body of a frame as the dispatcher hands it to a handler.</summary>
    private static MsgUsn Body(MsgHead message)
    {
        // The encoded length includes the head, so the stream starts after HeadSize bytes and is
        // shorter by the same amount. The buffer is left publicly visible so that a reader may
        // take the array itself.
        var frame = message.Encode(SnLen.SMALL_MSG_LEN);
        return new MsgUsn(new MemoryStream(frame.GetMsg().ToArray(), MsgHead.HeadSize, frame.msgLen - MsgHead.HeadSize, writable: false, publiclyVisible: true));
    }
}
