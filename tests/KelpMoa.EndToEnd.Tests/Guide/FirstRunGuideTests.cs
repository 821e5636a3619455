/*
 * Follows the first-run guide as a player meets it, on the map and in the barracks. StartGuide
 * switches the guide on once the role is in, Tip finds the pointer now on screen, Tap presses one
 * of its buttons and gives the guide time to look again, and Stored reads the role's record of
 * finished steps. That record is a comma-separated list in the order the steps were closed, which
 * is why the tests compare it as a whole string.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Guide;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;
using KelpMoa.Server.Game;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Guide;

public sealed class FirstRunGuideTests : LocalServerTests
{
    /// <summary>
    /// The soldier kind that is seeded three times at the same level to make a merge possible, and
    /// by which the merge tip's target is recognised.
    /// </summary>
    private const int MergeKind = 101;

    private static void StartGuide(ClientRun run)
    {
        run.Main.GetComponent<FirstRunGuide>()!.Enabled = true;
        run.Host.RunFor(0.5f);
    }

    /// <summary>
    /// Null when no tip is shown; more than one makes SingleOrDefault throw, so each call also
    /// checks that tips do not pile up.
    /// </summary>
    private static GuideTip? Tip(ClientRun run) => run.Require("UICanvas").GetComponentsInChildren<GuideTip>().SingleOrDefault();

    private static string Stored(ClientRun run) => run.StoredSettings().GetString(FirstRunGuide.KeyOf(PlayerData.Instance.roleID));

    /// <summary>Taps the tip's button and waits for the guide's next look.</summary>
    private static void Tap(ClientRun run, string button)
    {
        // Needs a tip on screen. The wait afterwards matters because the next step is only shown
        // when the guide looks again.
        run.Ui.Click(Tip(run)!.Transform.GetPath() + "/" + button);
        run.Host.RunFor(0.5f);
    }

    [Fact]
    public void On_the_map_the_die_then_the_remote_die_are_pointed_at_beside_them_and_skipping_ends_the_guide()
    {
        using var run = LogInInside(Server, 1);
        StartGuide(run);

        var tip = Assert.IsType<GuideTip>(Tip(run));
        Assert.Equal("die", tip.Step!.Key);
        Assert.Same(run.MapOf().normBtn!.GameObject, tip.Target);
        // No reason for being unreachable means that the tip leaves the centre of the die free to
        // be tapped.
        Assert.Null(PointerAim.WhyUnreachable(run.Host.World, tip.Target!, PointerAim.Centre(tip.Target!)));
        Tap(run, "zhidaole");
        Assert.Equal("die", Stored(run));

        tip = Assert.IsType<GuideTip>(Tip(run));
        Assert.Equal("remote", tip.Step!.Key);
        Assert.Same(run.MapOf().yaokongShaiziBtn!.GameObject, tip.Target);
        Tap(run, "tiaoguo");

        // Skipping records the end mark and not the skipped step, so "remote" is missing. The
        // barracks, opened next, would otherwise bring tips of their own.
        Assert.Equal("die," + FirstRunGuide.AllDone, Stored(run));
        run.Ui.Click(Map + "gongnengla/daoju/bingyin");
        run.Host.RunFor(1f);
        Assert.IsType<BingyingDlg>(run.Layer!.dlgMgr.Peek());
        Assert.Null(Tip(run));
    }

    [Fact]
    public void In_the_barracks_a_soldier_to_drag_and_the_first_merge_are_pointed_at_once_each()
    {
        using var run = LogInInside(Server, 1, role =>
        {
            // The highest id is read again for each soldier, so the three get consecutive, unused
            // ids. The role must already own a soldier, as Max fails on an empty list.
            for (var i = 0; i < 3; i++) role.Soldiers.Add(new OwnedSoldier(role.Soldiers.Max(s => s.Id) + 1, MergeKind, 1));
            // One place more than the formation fills, so there is room for a soldier to be
            // dragged in.
            role.DeployLimit = role.Formation.Count + 1;
        });
        StartGuide(run);
        Tap(run, "zhidaole");
        Tap(run, "zhidaole");
        Assert.Equal("die,remote", Stored(run));

        run.Ui.Click(Map + "gongnengla/daoju/bingyin");
        run.Host.RunFor(1f);
        var barracks = Assert.IsType<BingyingDlg>(run.Layer!.dlgMgr.Peek());
        var shown = new List<string>();
        // Closes tips until none is left, noting their order. Only the first, the last and the
        // targets of "drag" and "merge" are fixed; steps between them may vary.
        while (Tip(run) is { } tip)
        {
            shown.Add(tip.Step!.Key);
            if (tip.Step.Key == "merge") Assert.Equal(MergeKind, tip.Target!.GetComponent<SBUnit>()!.mConf!.id);
            if (tip.Step.Key == "drag") Assert.Same(barracks.Board.List, tip.Target!.Transform.Parent);
            Tap(run, "zhidaole");
        }
        Assert.Equal("drag", shown[0]);
        Assert.Equal("merge", shown[^1]);
        Assert.Equal("die,remote," + string.Join(",", shown), Stored(run));

        // Closing and opening the barracks again shows nothing more.
        run.Ui.Click(barracks.closeBtn!.GameObject);
        run.Host.RunFor(0.5f);
        run.Ui.Click(Map + "gongnengla/daoju/bingyin");
        run.Host.RunFor(1f);
        Assert.Null(Tip(run));
    }

    [Fact]
    public void A_role_that_played_before_the_guide_came_sees_none()
    {
        // A best layer already stored for gate 1 marks a role that has played. The guide then
        // records the end mark alone, without showing a step.
        using var run = SeededRole.LogIn(Server, role => role.BestLayerByGate[1] = 5);
        StartGuide(run);

        Assert.Equal(FirstRunGuide.AllDone, Stored(run));
        Assert.Null(Tip(run));
    }
}
