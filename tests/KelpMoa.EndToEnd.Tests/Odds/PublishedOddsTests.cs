using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.EndToEnd.Tests.Adventure;
using KelpMoa.EndToEnd.Tests.Equip;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Odds;

/// <summary>
/// The two helps show the odds the server sends: the equipment box's quality chances per face (from the
/// server's tuning file) and the start-point shop's discount per face (from the server's tables, which
/// the client's own copy need not match). Before the server has sent them they say so.
/// </summary>
public sealed class PublishedOddsTests
{
    private const int ShopLayer = 0;

    [Fact]
    public async Task Both_helps_show_the_servers_own_odds_and_follow_its_retuning()
    {
        // Face 1 and face 6 of the box retuned; the shop's first goods row bargains to 60 % on this server only.
        var tuning = TuningCopy.With(xml => xml
            .Replace("value=\"1\" qualityWeights=\"70|25|5|0|0\"", "value=\"1\" qualityWeights=\"3|1|0|0|0\"")
            .Replace("value=\"6\" qualityWeights=\"0|25|40|25|10\"", "value=\"6\" qualityWeights=\"1|2|3|4|10\""));
        var serverTables = PackagedCopy.WithTable("shangdian", xml =>
            xml.Replace("ID=\"101\" leixing=\"2\" shuliang=\"3\" jiage=\"40\" zengjia=\"10\" dazhe=\"90\"", "ID=\"101\" leixing=\"2\" shuliang=\"3\" jiage=\"40\" zengjia=\"10\" dazhe=\"60\""));
        await using var server = LocalServer.Start(serverTables, tuningFolder: tuning);

        using (var town = TownVisit.LogIn(server))
        {
            var help = OpenBoxHelp(town);
            Assert.False(town.IsShown(Path(help, "gailv/tishi")));
            Assert.Equal(["75%", "25%", "0%", "0%", "0%"], BoxRow(town, help, 1));
            Assert.Equal(["55%", "33%", "10%", "2%", "0%"], BoxRow(town, help, 2));
            Assert.Equal(["5%", "10%", "15%", "20%", "50%"], BoxRow(town, help, 6));
            town.Ui.Click(Path(help, "guanbi"));
            town.Host.Step(2);
            Assert.False(help);
        }

        using var map = LogInInside(server, ShopLayer);
        var shop = OpenShop(map);
        var kanjia = OpenKanjiaHelp(map, shop);
        Assert.Equal(101, kanjia.mCellID);
        Assert.False(Shown(kanjia, "zhekou/tishi"));
        Assert.Equal(["6折", "8.5折", "8折", "7.5折", "9.5折", "7折"], KanjiaRows(kanjia));
        map.Ui.Click(Child(kanjia, "guanbi"));
        map.Host.Step(2);
        Assert.Same(shop, map.Layer!.dlgMgr.Peek());
        Assert.Empty(server.Refusals());
    }

    [Fact]
    public async Task Before_the_odds_arrive_both_helps_say_so_and_fill_in_when_they_come()
    {
        await using var server = LocalServer.Start();
        using var tap = new WireTap(server.Port);
        tap.HoldServerFrames(MsgIDDefines.S2CD_PUBLISHED_ODDS_ID);

        using (var town = ClientRun.Start(tap.Port))
        {
            town.Agree();
            town.LogInToTown();
            Assert.False(PublishedOdds.Instance.HasArrived);
            var help = OpenBoxHelp(town);
            Assert.Equal(EquipBoxHelpDlg.OddsMissing, town.Ui.Text(Path(help, "gailv/tishi")));
            Assert.False(town.IsShown(Path(help, "gailv/biaotou")));
            Assert.All(Enumerable.Range(1, 6), face => Assert.False(town.IsShown(Path(help, "gailv/dian" + face))));

            // The open help fills in when the odds come.
            tap.DeliverServerFrames(MsgIDDefines.S2CD_PUBLISHED_ODDS_ID);
            town.RunUntil(() => town.IsShown(Path(help, "gailv/dian1")));
            Assert.False(town.IsShown(Path(help, "gailv/tishi")));
            Assert.Equal(["70%", "25%", "5%", "0%", "0%"], BoxRow(town, help, 1));
        }

        tap.HoldServerFrames(MsgIDDefines.S2CD_PUBLISHED_ODDS_ID);
        using var map = LogInInside(server, ShopLayer, port: tap.Port);
        var shop = OpenShop(map);
        var kanjia = OpenKanjiaHelp(map, shop);
        // What the last server said is forgotten at a new login; this one has not said anything yet.
        Assert.Equal(KanjiaHelpDlg.OddsMissing, Text(kanjia, "zhekou/tishi"));
        Assert.All(Enumerable.Range(1, 6), face => Assert.False(Shown(kanjia, "zhekou/dian" + face)));

        // A tap outside closes it and the shop works on.
        map.Ui.TapAt(new System.Numerics.Vector2(5, 5));
        map.Host.Step(2);
        Assert.Same(shop, map.Layer!.dlgMgr.Peek());
        map.Ui.Click(shop.yaoshaiziBtn!.GameObject);
        map.RunUntil(() => !shop.yaoshaiziBtn!.GameObject.ActiveSelf);

        tap.DeliverServerFrames(MsgIDDefines.S2CD_PUBLISHED_ODDS_ID);
        map.RunUntil(() => PublishedOdds.Instance.HasArrived);
        kanjia = OpenKanjiaHelp(map, shop);
        Assert.Equal(["9折", "8.5折", "8折", "7.5折", "9.5折", "7折"], KanjiaRows(kanjia));
        Assert.Empty(server.Refusals());
    }

    private static EquipBoxHelpDlg OpenBoxHelp(ClientRun run)
    {
        var page = EquipPageTests.OpenPage(run);
        run.Ui.Click(EquipPageTests.Path(page, "diban/caokong/shuoming"));
        return run.WaitForDialog<EquipBoxHelpDlg>();
    }

    private static string[] BoxRow(ClientRun run, EquipBoxHelpDlg help, int face) =>
        Enumerable.Range(1, 5).Select(q => run.Ui.Text(Path(help, "gailv/dian" + face + "/pz" + q))).ToArray();

    private static QidianDlg OpenShop(ClientRun run)
    {
        run.Ui.Click(Map + "tiaozhan");
        var shop = run.WaitForDialog<QidianDlg>();
        run.Host.RunFor(0.2f);
        return shop;
    }

    private static KanjiaHelpDlg OpenKanjiaHelp(ClientRun run, QidianDlg shop)
    {
        run.Ui.Click(Path(shop, "shuoming"));
        return run.WaitForDialog<KanjiaHelpDlg>();
    }

    private static string[] KanjiaRows(KanjiaHelpDlg help) =>
        Enumerable.Range(1, 6).Select(face => Text(help, "zhekou/dian" + face + "/zhekou")).ToArray();

    private static string Path(Component dialog, string child) => EquipPageTests.Path(dialog, child);

    // The shop's blocker and the help's have one name, so the help is read through its own object, not by path.
    private static GameObject Child(Component dialog, string child) =>
        dialog.Transform.Find(child)?.GameObject ?? throw new InvalidOperationException("no " + child);

    private static bool Shown(Component dialog, string child) => Child(dialog, child).ActiveInHierarchy;

    private static string Text(Component dialog, string child) => Child(dialog, child).GetComponent<Text>()!.Value;
}
