/*
 * Plays the tarot and the magician of stage 1 in a client logged in to a local server. The tarot
 * tests cut the cell's cards down to one, so that the draw is certain, and wait for the close
 * button before they look at the card or close it. The magician tests shape the role's soldiers
 * before the login and follow the exchange from the dialog to the server's stored role. One of
 * them connects through a WireTap in front of the server, so that the order of the client's
 * messages can be checked too.
 */
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Adventure;

/// <summary>The tarot of stage 1 (layer index 5, faces 1-3) and its magician (layer index 7, faces 4-6).</summary>
public sealed class ChanceTests
{
    private const int TarotLayer = 5;
    private const int MagicianLayer = 7;

    /// <summary>The tarot cell holds one card, which names <paramref name="cell"/>.</summary>
    private static string OneCard(string cell) => PackagedCopy.WithTables(
        ("dige", xml => xml.Replace("shuju1=\"101|102|103|104|105|106|107|108|109|110\"", "shuju1=\"101\"")),
        ("shijian", xml => xml.Replace("ID=\"101\" digeID=\"103\"", "ID=\"101\" digeID=\"" + cell + "\"")));

    /// <summary>
    /// The cell that the card names and the dialog expected after closing it, or null where the
    /// player gets the dice back. Cell 110 is the big box, so its dialog takes over from the card.
    /// </summary>
    public static TheoryData<string, Type?> Cards => new()
    {
        { "110", typeof(BigBoxEventDlg) },
        { "101", null },   // a start-point shop is not a tarot event
        { "999", null },   // a card naming no cell
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public async Task Closing_the_card_runs_the_event_it_names_or_leaves_the_throw_to_the_player(string cell, Type? opens)
    {
        var content = OneCard(cell);
        await using var server = LocalServer.Start(content);
        using var run = LogInInside(server, TarotLayer, packagedFolder: content);
        // Kept as a reference and not as a copy: Assert.Same below needs the very same list, since
        // a second draw could give equal cells.
        var cells = PlayerData.Instance.curLayerDigeIDs;
        run.ThrowRemote(1);
        var tarot = run.WaitForDialog<RandomEventDlg>();
        // The close button appears some time after the dialog, so a tap made at once would miss
        // it.
        run.RunUntil(() => tarot.closeBtn!.GameObject.ActiveSelf);
        Assert.Equal(101, tarot.eventID);
        Assert.Equal(Main.mConfig.getEventConfig(101)!.nameMiaoshu, tarot.nameMiaoshuTxt!.Value);

        run.Ui.Click(tarot.closeBtn!.GameObject);
        run.Host.RunFor(0.2f);
        var map = run.MapOf();
        Assert.Null(map.mEventDlg);
        if (opens is null)
        {
            // With no event to run, the roll button is on again while the layer index stays. The
            // remote-control button is off because the throw used up the role's single die.
            Assert.Empty(map.dlgMgr);
            Assert.True(map.normBtn!.Interactable);
            Assert.False(map.yaokongShaiziBtn!.Interactable);
            Assert.Equal(TarotLayer, PlayerData.Instance.curCengInd);
            // Not drawn again: the next throw chooses among the same cells.
            Assert.Same(cells, PlayerData.Instance.curLayerDigeIDs);
        }
        else
        {
            // The named event is on top of the dialog stack, and the dice stay off until it ends.
            Assert.IsType(opens, map.dlgMgr.Peek());
            Assert.False(map.normBtn!.Interactable);
        }
        Assert.Empty(server.Refusals());
    }

    /// <summary>
    /// The one card left in the cell, and the turn of its picture about Z in degrees.
    /// </summary>
    [Theory]
    [InlineData("105", 180f)]   // 月亮·逆位
    [InlineData("101", 0f)]
    public async Task A_reversed_card_is_drawn_upside_down(string card, float turn)
    {
        var content = PackagedCopy.WithTable("dige", xml => xml.Replace("shuju1=\"101|102|103|104|105|106|107|108|109|110\"", "shuju1=\"" + card + "\""));
        await using var server = LocalServer.Start(content);
        using var run = LogInInside(server, TarotLayer, packagedFolder: content);
        run.ThrowRemote(1);
        var tarot = run.WaitForDialog<RandomEventDlg>();
        run.RunUntil(() => tarot.closeBtn!.GameObject.ActiveSelf);
        // The picture is a child named after the resID in the card's row, so it is found through
        // the config and not by the card's own number.
        var picture = tarot.kapaiObj!.Transform.Find("picture" + Main.mConfig.getEventConfig(int.Parse(card))!.resID)!;
        Assert.Equal(turn, picture.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public async Task The_magician_turns_the_chosen_soldier_into_another_kind_of_its_tier_at_its_level_and_moves_on()
    {
        await using var server = LocalServer.Start();
        using var tap = new WireTap(server.Port);
        // Level 3 is set so that an exchange which started the soldier again at level 1 would be
        // noticed. The client connects to the tap's port and not to the server's.
        using var run = LogInInside(server, MagicianLayer, role => role.Soldiers[2] = role.Soldiers[2] with { Level = 3 }, port: tap.Port);
        var before = PlayerData.Instance.mSoldierInfos[2];
        // The soldier has to stand in the formation at first, or the later check that it has left
        // would prove nothing.
        Assert.True(PlayerData.Instance.IsHasSoldierInPose(before.id));
        run.ThrowRemote(4);
        var magician = run.WaitForDialog<MoshushiEventDlg>();
        run.Host.RunFor(0.1f);
        // The first soldier is marked when the dialog opens, so choosing the third has to move the
        // mark as well as the index.
        Assert.True(magician.selectObjs[0]!.xuanzhong!.ActiveSelf);

        run.Ui.Click(magician.selectObjs[2]!.Transform.Find("xuankuang")!.GameObject);
        Assert.Equal(2, magician.curSelectIndex);
        Assert.False(magician.selectObjs[0]!.xuanzhong!.ActiveSelf);
        // Messages are counted from here, which keeps those of the login and of the opening of the
        // dialog out of the comparison.
        var sent = tap.Sent.Count;
        run.Ui.Click(magician.okBtn!.GameObject);
        var gained = run.WaitForDialog<GetSolderDlg>();

        var after = PlayerData.Instance.mSoldierInfos[2];
        // The row of the old kind gives the tier: both kinds must have the same mJiecheng, while
        // id and level stay with the soldier.
        var kind = Main.mConfig.getShibingConfig(before.soldierId)!;
        Assert.Equal((before.id, before.lev), (after.id, after.lev));
        Assert.NotEqual(before.soldierId, after.soldierId);
        Assert.Equal(kind.mJiecheng, Main.mConfig.getShibingConfig(after.soldierId)!.mJiecheng);
        Assert.False(PlayerData.Instance.IsHasSoldierInPose(after.id));
        Assert.Equal(after.soldierId, gained.mNewtSolder!.soldierId);
        // A task report (the throw's, say) may pass the tap anywhere among these; it is no part of the magician's order.
        IEnumerable<ushort> SentSince() => tap.Sent.Skip(sent).Where(id => id != MsgIDDefines.C2S_UPDATE_TASK_ID);
        // Three messages are awaited before the order is compared, as the dialog can be open
        // before they have passed the tap. Whatever follows the third is ignored.
        run.RunUntil(() => SentSince().Count() >= 3);
        Assert.Equal([MsgIDDefines.C2S_UPDATE_SOLDIER_SET, MsgIDDefines.C2S_UPDATE_SOLDIER_ID, MsgIDDefines.C2S_UPDATE_GATE_CURLAYER_ID],
            SentSince().Take(3));

        run.Ui.Click(gained.okBtn!.GameObject);
        run.WaitForDice();
        Assert.Equal(MagicianLayer + 1, PlayerData.Instance.curCengInd);
        run.AssertServerAgrees(server);
    }

    [Fact]
    public async Task A_magician_with_no_soldier_gives_nothing_gives_the_dice_back_and_moves_on()
    {
        await using var server = LocalServer.Start();
        // The formation is emptied together with the roster, so that it names no soldier the role
        // does not own.
        using var run = LogInInside(server, MagicianLayer, role =>
        {
            role.Soldiers.Clear();
            role.Formation.Clear();
        });
        run.ThrowRemote(4);
        var magician = run.WaitForDialog<MoshushiEventDlg>();
        run.Host.RunFor(0.1f);
        Assert.Empty(magician.selectObjs);
        // With nobody to choose, the OK must still end the event, or the run would be stuck on
        // this layer.
        run.Ui.Click(magician.okBtn!.GameObject);
        run.WaitForDice();
        Assert.Empty(PlayerData.Instance.mSoldierInfos);
        run.RunUntil(() => server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex == MagicianLayer + 1);
        run.AssertServerAgrees(server);
    }
}
