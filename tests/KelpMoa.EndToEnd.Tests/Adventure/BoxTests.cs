/*
 * Plays the box events of stage 1 in a client logged in to a local server, and checks what a box
 * offers, what joins the roster and where the run stands afterwards. A test picks its content,
 * starts the server on it, logs in at the box's layer and throws a remote-control die whose face
 * chooses the event, then works the dialog that opens. Client state is read from the PlayerData
 * singleton and the dialog's fields, and then held against the server. The folder given to
 * LocalServer.Start must also go to LogInInside, or the two sides would judge the box by different
 * tables.
 */
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.Player;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Engine;
using KelpMoa.Rules;
using KelpMoa.Server.Game;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Adventure;

/// <summary>
/// The boxes of stage 1: layer index 3 holds the big box (faces 1-3) and the gift of one soldier (4-6),
/// layer index 7 the small box (1-3) and the magician (4-6). Each test rewrites a box's kinds in a copy
/// of the content that client and server both read.
/// </summary>
public sealed class BoxTests
{
    private const int BigBoxLayer = 3;
    private const int SmallBoxLayer = 7;
    private const string AllRaces = "shuju1=\"101|201|301|401|501|601\"";

    /// <summary>
    /// Gives a content folder in which the cell's kinds are replaced. Asking for the full list
    /// would change nothing, so that case returns the packaged folder itself and makes no copy.
    /// </summary>
    private static string BoxKinds(string cell, string kinds) => "shuju1=\"" + kinds + "\"" == AllRaces
        ? KelpMoa.Tables.PackagedLayout.DefaultPackagedFolder
        : PackagedCopy.WithTable("dige", xml =>
    {
        // The list is looked for from the cell's row onwards, because cells 110, 111 and 113 are
        // all edited by this same text. The row must still hold the full list: otherwise the next
        // row that does would be changed instead.
        var row = xml.IndexOf("ID=\"" + cell + "\"", StringComparison.Ordinal);
        var at = xml.IndexOf(AllRaces, row, StringComparison.Ordinal);
        return xml[..at] + "shuju1=\"" + kinds + "\"" + xml[(at + AllRaces.Length)..];
    });

    [Fact]
    public async Task A_big_box_of_two_kinds_shows_two_cards_and_the_pick_joins_the_roster_and_moves_on()
    {
        var content = BoxKinds("110", "201|401");
        await using var server = LocalServer.Start(content);
        using var run = LogInInside(server, BigBoxLayer, packagedFolder: content);
        run.ThrowRemote(1);
        var box = run.WaitForDialog<BigBoxEventDlg>();
        run.Host.RunFor(0.1f);
        Assert.Equal(2, box.selectObjs.Count);
        // The dialog has a third place, which stays empty with two kinds, and its button is
        // hidden. The OK is hidden as well, since here the card's own button makes the choice.
        Assert.Empty(box.geziRqs[2]!.Children);
        Assert.False(box.selectBtns[2]!.GameObject.ActiveSelf);
        Assert.False(box.okBtn!.GameObject.ActiveSelf);
        Assert.False(run.MapOf().normBtn!.Interactable);

        // The kind is read before the tap, while the box is still open. The new soldier is then
        // expected at the end of the roster, at level 1.
        var picked = box.shibingList[1];
        run.Ui.Click(box.selectBtns[1]!.GameObject);
        run.WaitForDice();
        Assert.Equal((picked, 1), (PlayerData.Instance.mSoldierInfos[^1].soldierId, PlayerData.Instance.mSoldierInfos[^1].lev));
        Assert.Equal(BigBoxLayer + 1, PlayerData.Instance.curCengInd);
        run.AssertServerAgrees(server);
    }

    [Fact]
    public async Task A_big_box_with_no_existing_kind_offers_an_ok_that_gives_the_dice_back_and_moves_on()
    {
        // Neither number is a kind of the tables, so the box draws no card and its OK becomes the
        // way out.
        var content = BoxKinds("110", "998|999");
        await using var server = LocalServer.Start(content);
        using var run = LogInInside(server, BigBoxLayer, packagedFolder: content);
        var roster = PlayerData.Instance.mSoldierInfos.Count;
        run.ThrowRemote(1);
        var box = run.WaitForDialog<BigBoxEventDlg>();
        run.Host.RunFor(0.1f);
        Assert.Empty(box.selectObjs);
        run.Ui.Click(box.okBtn!.GameObject);
        run.WaitForDice();
        Assert.Equal(roster, PlayerData.Instance.mSoldierInfos.Count);
        // The server is polled because the client moves on first, and the report of the new layer
        // may still be on its way when the dice come back.
        run.RunUntil(() => server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex == BigBoxLayer + 1);
        run.AssertServerAgrees(server);
    }

    [Fact]
    public async Task A_big_box_s_soldier_does_not_join_a_full_roster_the_tip_says_why_and_the_run_moves_on()
    {
        await using var server = LocalServer.Start(KelpMoa.Tables.PackagedLayout.DefaultPackagedFolder);
        // Fills the roster exactly to the limit, with ids from 1 up so that no two soldiers share
        // one.
        using var run = LogInInside(server, BigBoxLayer, role => role.Soldiers =
            [.. Enumerable.Range(1, GameLimits.MaxSoldiers).Select(id => new OwnedSoldier(id, 101, 1))]);
        run.ThrowRemote(1);
        var box = run.WaitForDialog<BigBoxEventDlg>();
        run.Host.RunFor(0.1f);

        run.Ui.Click(box.selectBtns[0]!.GameObject);
        run.RunUntil(() => run.Tips().Contains(ShopShelf.RosterFull));
        run.WaitForDice();
        Assert.Equal(GameLimits.MaxSoldiers, PlayerData.Instance.mSoldierInfos.Count);
        Assert.Equal(BigBoxLayer + 1, PlayerData.Instance.curCengInd);
        run.AssertServerAgrees(server);
        // An empty list shows that the client held the soldier back itself, and did not send it
        // for the server to turn down.
        Assert.Empty(server.Refusals());
    }

    /// <summary>
    /// The cell's kinds, the face thrown and the zero-based card that remains, which is (face − 1)
    /// mod the number of drawn cards. In the last row one card is drawn, so face 2 gives 1 mod 1 =
    /// 0.
    /// </summary>
    public static TheoryData<string, int, int> SmallBoxes => new()
    {
        { "101|201|301|401|501|601", 5, 4 },   // the fifth drawn kind
        { "101|201|301", 5, 1 },               // fewer kinds than faces: (5 − 1) mod 3
        { "101|999", 2, 0 },                    // only existing kinds are drawn
    };

    [Theory]
    [MemberData(nameof(SmallBoxes))]
    public async Task The_throw_under_a_small_box_gives_the_kind_at_its_face_and_the_others_go_one_by_one(string kinds, int face, int index)
    {
        var content = BoxKinds("111", kinds);
        await using var server = LocalServer.Start(content);
        using var run = LogInInside(server, SmallBoxLayer, packagedFolder: content);
        run.ThrowRemote(1);
        var box = run.WaitForDialog<SmallBoxDlg>();
        run.Host.RunFor(0.1f);
        // The map holds the box as its event dialog while the box waits for a throw; the end of
        // the test checks that the OK clears it.
        Assert.Same(box, run.MapOf().mEventDlg);
        Assert.Equal(kinds.Split('|').Count(k => k != "999"), box.headUnits.Count);
        // A face shows only over a drawn card.
        Assert.Equal(box.headUnits.Count, box.faceMarks.Count(f => f!.ActiveSelf));

        // The scripted face is in force just for this one statement, so the roll has to take its
        // face during the tap itself.
        using (ScriptedChance.Next(face))
            run.Ui.Click(Map + "shaizi");
        // The OK comes up when the other cards have gone, so waiting for it keeps the checks below
        // from counting cards that are still leaving.
        run.RunUntil(() => box.okBtn!.GameObject.ActiveSelf);
        Assert.Equal([index], box.headUnits.Select((card, i) => (card, i)).Where(c => c.card!.GameObject.ActiveSelf).Select(c => c.i));
        Assert.Equal([index], box.faceMarks.Select((face, i) => (face, i)).Where(f => f.face!.ActiveSelf).Select(f => f.i));
        Assert.Equal(box.shibingList[index], PlayerData.Instance.mSoldierInfos[^1].soldierId);
        // The layer index went on with the throw, before the OK.
        run.RunUntil(() => server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex == SmallBoxLayer + 1);

        run.Ui.Click(box.okBtn!.GameObject);
        run.WaitForDice();
        Assert.Null(run.MapOf().mEventDlg);
        run.AssertServerAgrees(server);
    }

    public static TheoryData<string, bool> Gifts => new()
    {
        { "301", true },
        { "999", false },   // nothing to give: nothing given, and the layer still moves on
    };

    [Theory]
    [MemberData(nameof(Gifts))]
    public async Task The_gift_is_given_as_its_dialog_opens_and_the_ok_moves_on(string kinds, bool gives)
    {
        var content = BoxKinds("113", kinds);
        await using var server = LocalServer.Start(content);
        using var run = LogInInside(server, BigBoxLayer, packagedFolder: content);
        var roster = PlayerData.Instance.mSoldierInfos.Count;
        run.ThrowRemote(4);
        var gift = run.WaitForDialog<SamllBoxEventDlg>();
        run.Host.RunFor(0.1f);
        // Checked before the OK is tapped: the soldier is there as soon as the dialog is open, so
        // a player who never taps still has it.
        Assert.Equal(gives ? roster + 1 : roster, PlayerData.Instance.mSoldierInfos.Count);
        Assert.Equal(gives ? 301 : 0, gift.mGivenKind);
        // The server is already one layer on while the dialog is still open. The client's own
        // index is checked after the OK.
        run.RunUntil(() => server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex == BigBoxLayer + 1);
        run.AssertServerAgrees(server);

        run.Ui.Click(gift.okBtn!.GameObject);
        run.WaitForDice();
        Assert.Equal(BigBoxLayer + 1, PlayerData.Instance.curCengInd);
    }
}
