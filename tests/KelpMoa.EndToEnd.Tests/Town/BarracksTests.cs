/*
 * Checks the barracks dialog, where soldier cards are dragged between a list and the cells of a
 * board. Tests seed a role on the server, log in, open the dialog with Open and then act through
 * the pointer, calling Settle or stepping the host before they look at the result. They compare
 * the cards on screen with the formation in PlayerData, and the first two also close the dialog
 * and check that the server holds the same formation.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.UI;
using KelpMoa.Server.Game;

namespace KelpMoa.EndToEnd.Tests.Town;

public sealed class BarracksTests : LocalServerTests
{
    /// <summary>Five soldiers (kinds of races 1, 3 and 6), three of them deployed in cells 1, 2 and 6, a limit of three.</summary>
    private static void FullBoardOfThree(RoleState role)
    {
        role.Soldiers.Clear();
        role.Formation.Clear();
        // The id is the count before the add plus one, so the kinds get ids 1 to 5 in this order.
        // Formation maps a cell to such an id: cells 1, 2 and 6 hold soldiers 1, 2 and 3, which
        // leaves 4 and 5 for the list.
        foreach (var kind in new[] { 101, 301, 601, 102, 103 }) role.Soldiers.Add(new OwnedSoldier(role.Soldiers.Count + 1, kind, 1));
        role.Formation[1] = 1;
        role.Formation[2] = 2;
        role.Formation[6] = 3;
        role.DeployLimit = 3;
    }

    [Fact]
    public void Drops_swap_on_a_full_board_refuse_an_empty_cell_return_from_nowhere_and_the_close_sends_the_formation()
    {
        using var run = SeededRole.LogIn(Server, FullBoardOfThree);
        var barracks = Open(run);
        Assert.Equal("3/3", barracks.renshuTxt!.Value);
        Assert.Equal([4, 5], ListedSoldiers(barracks));

        // A list card onto an occupied cell of a full board: the two change places, the count stays.
        DragCard(run, ListCard(barracks, 4), barracks, "gezi1");
        Assert.Equal(4, CellSoldier(barracks, "gezi1"));
        // The order matters: soldier 4 has left the list, and soldier 1, pushed out of its cell,
        // is added behind 5.
        Assert.Equal([5, 1], ListedSoldiers(barracks));
        Assert.Equal(new Dictionary<int, int> { [1] = 4, [2] = 2, [6] = 3 }, PlayerData.Instance.mSoldierSet);
        Assert.Equal("3/3", barracks.renshuTxt!.Value);

        // Onto an empty cell of a full board: the tip, and the card goes back to the list.
        DragCard(run, ListCard(barracks, 5), barracks, "gezi10");
        Assert.Contains(SoldierBoard.FullTip, run.Tips());
        Assert.Null(barracks.mGeziPoss["gezi10"]);
        // The refused card does not get its old place back but goes to the end, so [5, 1] becomes
        // [1, 5].
        Assert.Equal([1, 5], ListedSoldiers(barracks));
        Assert.True(ListCard(barracks, 5).Transform.Find("allui")!.GameObject.ActiveSelf);

        // Board card onto board card: they swap cells.
        DragCard(run, barracks.mGeziPoss["gezi2"]!, barracks, "gezi1");
        Assert.Equal(2, CellSoldier(barracks, "gezi1"));
        Assert.Equal(4, CellSoldier(barracks, "gezi2"));
        Assert.Equal("3/3", barracks.renshuTxt!.Value);

        // Dropped outside every cell and the list: back to its own cell.
        var card = barracks.mGeziPoss["gezi6"]!;
        // Aims at the dialog's title, which is neither a cell nor the list. DragCard can't be used
        // here because it knows just those two kinds of target.
        run.Ui.DragBetween(run.Ui.ScreenCentre(card.Transform.GetPath() + "/xuankuang"), run.Ui.ScreenCentre(barracks.Transform.GetPath() + "/Image/title"));
        Settle(run);
        Assert.Same(card, barracks.mGeziPoss["gezi6"]);
        Assert.Equal("gezi6", card.ParentName);

        // Onto the list: off the board, the count, bonds and power follow.
        DragCard(run, card, barracks, SoldierBoard.ViewportName);
        Assert.Null(barracks.mGeziPoss["gezi6"]);
        Assert.Equal(DragType.DragSelf, card.dropType);
        Assert.Equal("2/3", barracks.renshuTxt!.Value);
        AssertShowsFormation(barracks);

        run.Ui.Click(barracks.Transform.GetPath() + "/Image/Image8888/guanb");
        Settle(run);
        Assert.Empty(run.Layer!.dlgMgr);
        // The sum of the drags: 4 took cell 1 from soldier 1, then changed places with 2, and
        // soldier 3 left cell 6 for the list.
        Assert.Equal(new Dictionary<int, int> { [1] = 2, [2] = 4 }, PlayerData.Instance.mSoldierSet);
        run.AssertServerAgrees(Server);
    }

    [Fact]
    public void Automatic_deployment_fills_the_board_within_the_limit_and_a_tap_outside_sends_it()
    {
        using var run = SeededRole.LogIn(Server, role =>
        {
            FullBoardOfThree(role);
            // Keeps the five soldiers but empties the board, so with a limit of four, automatic
            // deployment has to leave exactly one in the list.
            role.Formation.Clear();
            role.DeployLimit = 4;
        });
        var barracks = Open(run);
        Assert.Equal("0/4", barracks.renshuTxt!.Value);
        Assert.All(barracks.bonds!.itemIcons, slot => Assert.False(slot!.ActiveSelf));

        run.Ui.Click(barracks.Transform.GetPath() + "/Image/Image8888/shangzhneg");
        Settle(run);
        Assert.Equal("4/4", barracks.renshuTxt!.Value);
        Assert.Equal(4, PlayerData.Instance.mSoldierSet.Count);
        Assert.Single(ListedSoldiers(barracks));
        // Pairs are cell number and soldier id, so the cell named "gezi" plus the key must show
        // the soldier in the value.
        Assert.All(PlayerData.Instance.mSoldierSet, p => Assert.Equal(p.Value, CellSoldier(barracks, "gezi" + p.Key)));
        AssertShowsFormation(barracks);

        // The strongest bond heads the strip and its tip shows its count.
        run.Ui.Click(barracks.Transform.GetPath() + "/Image/Image8888/jiban/jb1/Button");
        Settle(run);
        var tip = Assert.IsType<JiBanInfo>(run.Layer!.dlgMgr.Peek());
        Assert.Equal(barracks.bonds.keyList[0].keyId, tip.mID);
        Assert.Equal(barracks.bonds.keyList[0].keyValue, tip.mCount);
        // Two dialogs are open, the bond tip over the barracks, so it takes two taps in the
        // corner, with time to settle in between, to empty the stack.
        run.Ui.TapAt(new System.Numerics.Vector2(2, 2));
        Settle(run);

        run.Ui.TapAt(new System.Numerics.Vector2(2, 2));
        Settle(run);
        Assert.Empty(run.Layer!.dlgMgr);
        run.AssertServerAgrees(Server);
    }

    /// <summary>
    /// Feeds pointer down, move and up one by one, because a finished drag would leave no moment to
    /// look at the colours while the card is held. A host step follows each event so that the
    /// screen has handled it before the assertion.
    /// </summary>
    [Fact]
    public void A_dragged_card_lights_the_cell_it_would_land_in_and_only_that_one()
    {
        using var run = SeededRole.LogIn(Server, FullBoardOfThree);
        var barracks = Open(run);
        var world = run.Host.World;
        Image Cell(string name) => barracks.Transform.Find("Image/Image/" + name)!.GameObject.GetComponent<Image>()!;
        // The unlit colour, taken before any drag starts, is what later checks compare with.
        var plain = Cell("gezi1").Color;
        void MoveTo(string cell)
        {
            world.Input.FeedPointerMove(PointerAim.ToWindow(world, run.Ui.ScreenCentre(Cell(cell).GameObject)));
            run.Host.Step();
        }

        // A list card on a full board: an occupied cell would take it (a swap), an empty one would not.
        world.Input.FeedPointerDown(PointerAim.ToWindow(world, run.Ui.ScreenCentre(ListCard(barracks, 4).Transform.GetPath() + "/xuankuang")));
        run.Host.Step();
        MoveTo("gezi2");
        Assert.Equal(SoldierBoard.DropCellColour, Cell("gezi2").Color);
        MoveTo("gezi10");
        Assert.Equal(plain, Cell("gezi2").Color);
        Assert.Equal(plain, Cell("gezi10").Color);
        MoveTo("gezi6");
        Assert.Equal(SoldierBoard.DropCellColour, Cell("gezi6").Color);
        world.Input.FeedPointerUp(PointerAim.ToWindow(world, run.Ui.ScreenCentre(Cell("gezi6").GameObject)));
        run.Host.Step();
        Assert.Equal(plain, Cell("gezi6").Color);
        // Soldier 4 came from the list and took the cell of soldier 3, so the board still holds
        // three and stays full for the next drag.
        Assert.Equal(4, CellSoldier(barracks, "gezi6"));

        // A board card may go to any cell, an empty one too.
        world.Input.FeedPointerDown(PointerAim.ToWindow(world, run.Ui.ScreenCentre(barracks.mGeziPoss["gezi1"]!.Transform.GetPath() + "/xuankuang")));
        run.Host.Step();
        MoveTo("gezi10");
        Assert.Equal(SoldierBoard.DropCellColour, Cell("gezi10").Color);
        world.Input.FeedPointerUp(PointerAim.ToWindow(world, run.Ui.ScreenCentre(Cell("gezi10").GameObject)));
        run.Host.Step();
        // Checks the whole board after the drop, so a cell left lit by an earlier move would show
        // up too.
        Assert.All(barracks.mGeziPoss.Keys, name => Assert.Equal(plain, Cell(name).Color));
    }

    private static BingyingDlg Open(ClientRun run)
    {
        var barracks = ScreenUi.OpenDialog<BingyingDlg>(BingyingDlg.DialogID)!;
        Settle(run);
        return barracks;
    }

    /// <summary>The count, the power and every bond slot show what <see cref="PlayerData"/> derives from the formation.</summary>
    private static void AssertShowsFormation(BingyingDlg barracks)
    {
        var player = PlayerData.Instance;
        Assert.Equal(player.mSoldierSet.Count + "/" + player.mCurCanShangzhenNum, barracks.renshuTxt!.Value);
        Assert.Equal(player.GetSoldierAllZhanli().ToString(), barracks.zhanliTxt!.Value);
        // Slot i of the strip must show entry i of this list, so the list's order counts and it
        // needs at least SlotCount entries. A bond with value 0 keeps its slot hidden, though its
        // number text is still compared.
        var bonds = player.GetSoldierJiBanValue();
        for (var i = 0; i < BondStrip.SlotCount; i++)
        {
            Assert.Equal(bonds[i].keyValue > 0, barracks.bonds!.itemIcons[i]!.ActiveSelf);
            Assert.Equal(bonds[i].keyValue.ToString(), barracks.bonds.itemNum[i]!.Value);
        }
    }

    private static void DragCard(ClientRun run, DropShibing card, BingyingDlg barracks, string target)
    {
        // The list's drop target is the viewport around it, the parent of List, so a drop works
        // wherever the cards lie; any other target is taken as a cell name under Image/Image.
        var targetPath = target == SoldierBoard.ViewportName
            ? barracks.Board.List.Parent!.GetPath()
            : barracks.Transform.GetPath() + "/Image/Image/" + target;
        run.Ui.DragTo(card.Transform.GetPath() + "/xuankuang", targetPath);
        Settle(run);
    }

    /// <summary>
    /// Throws unless exactly one card in the list has this id, so a missing or doubled card fails
    /// the test here.
    /// </summary>
    private static DropShibing ListCard(BingyingDlg barracks, int onlyId) =>
        barracks.Board.List.Children.Select(c => c.GameObject.GetComponent<DropShibing>()!).Single(c => c.mSoldierInfo!.id == onlyId);

    /// <summary>
    /// Returns ids in display order. Destroyed cards are passed over because they can still be
    /// among the children.
    /// </summary>
    private static List<int> ListedSoldiers(BingyingDlg barracks) =>
        barracks.Board.List.Children.Where(c => !c.IsDestroyed).Select(c => c.GameObject.GetComponent<DropShibing>()!.mSoldierInfo!.id).ToList();

    /// <summary>
    /// Gives null for an empty cell, so comparing with an id fails cleanly instead of throwing.
    /// </summary>
    private static int? CellSoldier(BingyingDlg barracks, string cell) => barracks.mGeziPoss[cell]?.mSoldierInfo?.id;

    /// <summary>
    /// Lets the client run for 0.1 s of its own time, so that drops, dialogs and messages can take
    /// effect before the next check.
    /// </summary>
    private static void Settle(ClientRun run) => run.Host.RunFor(0.1f);
}
