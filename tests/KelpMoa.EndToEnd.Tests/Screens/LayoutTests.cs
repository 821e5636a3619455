/*
 * Builds dialogs and screens in a 540 × 960 window and has LayoutCheck look for texts and buttons
 * that leave their frame, get cut off or overlap. One test instantiates each template by itself;
 * the others log in with a seeded role and open dialogs filled with demanding content. Frames are
 * always stepped between building and measuring, so that the layout has settled. The tests that
 * loop gather their problems and assert once at the end, so a single run reports them all.
 */
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.EndToEnd.Tests.Adventure;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Engine;
using KelpMoa.Server.Game;

namespace KelpMoa.EndToEnd.Tests.Screens;

/// <summary>Every dialog and screen as the packaged content builds it, at the 540 × 960 window, checked as a player would see it.</summary>
public sealed class LayoutTests : LocalServerTests
{
    public const int Width = 540, Height = 960;

    [Fact]
    public void Every_template_lays_out_inside_its_frame_without_cut_off_or_overlapping_texts()
    {
        using var run = StartAt540(Server.Port);
        var problems = new List<string>();
        foreach (var name in TemplateNames())
        {
            if (Main.mResMgr.mResLoader.LoadDerictPrefab(name.ToLowerInvariant(), name) is not GameObject template)
            {
                // Recorded as a problem instead of thrown, so one missing template does not hide
                // the results of the rest.
                problems.Add($"{name}: not in the packaged content");
                continue;
            }
            var instance = EngineObject.Instantiate(template, LayerManager.UiRoot.Transform);
            AsListCell(instance.RectTransform!);
            run.Host.Step();
            problems.AddRange(LayoutCheck.Problems(instance).Select(p => $"{name}: {p}"));
            EngineObject.Destroy(instance);
            // Steps once more so the destroyed instance is gone before the next template is built.
            run.Host.Step();
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>Twenty kinds, the longest names among them, each deployed in its own cell.</summary>
    private static void FullBoard(RoleState role)
    {
        // Clearing the starting soldiers makes the ids below run from 1 to 20.
        role.Soldiers.Clear();
        role.Formation.Clear();
        int[] kinds = [107, 206, 207, 103, 106, 101, 102, 104, 105, 201, 202, 203, 204, 205, 301, 302, 303, 304, 305, 306];
        foreach (var kind in kinds) role.Soldiers.Add(new OwnedSoldier(role.Soldiers.Count + 1, kind, 1));
        // Maps a cell to a soldier id, both counted from 1: cell 1 gets soldier 1, of kind 107,
        // and cell 20 gets soldier 20, of kind 306.
        for (var cell = 1; cell <= kinds.Length; cell++) role.Formation[cell] = cell;
        // Raised to match, so that all twenty count as allowed in the formation.
        role.DeployLimit = kinds.Length;
    }

    [Fact]
    public void A_full_fight_preparation_shows_every_cell_and_name_inside_its_frame()
    {
        // Layer 2 of stage 1: a fight cell with its guide text.
        using var run = MapVisit.LogInInside(Server, 2, FullBoard);
        At540(run);
        run.Ui.Click(MapVisit.Map + "tiaozhan");
        var preparation = run.WaitForDialog<ReadyFightEventDlg>();
        run.Host.RunFor(0.2f);

        LayoutCheck.AssertLaidOut(preparation.GameObject);
        Assert.All(preparation.mGeziPoss.Values, card => Assert.Equal(card!.mConf!.name, card.Transform.FindText(SBUnit.CellPlate + "/txt")!.Value));
        // LayoutCheck passes over inactive objects, so this shows that the guide text really was
        // among the texts checked.
        Assert.True(preparation.yindaoMiaoshuTxt1!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_full_barracks_and_the_merge_dialog_lay_out_inside_their_frames()
    {
        using var run = SeededRole.LogIn(Server, FullBoard);
        At540(run);
        var barracks = ScreenUi.OpenDialog<BingyingDlg>(BingyingDlg.DialogID)!;
        run.Host.RunFor(0.2f);
        LayoutCheck.AssertLaidOut(barracks.GameObject);

        // The strongest merge: the largest figures on both sides.
        var merge = ScreenUi.OpenDialog<HechengDlg>(HechengDlg.DialogID, d => d.Init([106, 107], Main.mConfig.getShibingConfig(103)!, barracks))!;
        run.Host.RunFor(0.2f);
        LayoutCheck.AssertLaidOut(merge.GameObject);
    }

    [Fact]
    public void Every_kinds_details_and_merge_and_every_monsters_details_fit_their_frames()
    {
        using var run = SeededRole.LogIn(Server);
        At540(run);
        var problems = new List<string>();
        var checkedDialogs = 0;
        // The dialog is already open when this runs, because arguments are evaluated before the
        // call. It lets the layout settle, collects the problems under the given label, then
        // closes the dialog so they do not pile up over the loop. A dialog that did not open is
        // not counted.
        void Check(BaseDialog? dialog, string what)
        {
            run.Host.RunFor(0.1f);
            if (dialog is null) return;
            checkedDialogs++;
            problems.AddRange(LayoutCheck.Problems(dialog.GameObject).Select(p => $"{what}: {p}"));
            dialog.OnClose();
            run.Host.Step();
        }
        foreach (var kind in Table<KelpMoa.Tables.Config.Shibing_Info>(KelpMoa.Tables.Config.ShibingTable))
        {
            Check(ScreenUi.OpenDialog<SBDetailDlg>(SBDetailDlg.DialogID, d => d.Init(kind, null)), kind.name);
            // Only a kind with ingredients has a merge to show.
            if (kind.hechengIDs.Count > 0)
                Check(ScreenUi.OpenDialog<HechengDlg>(HechengDlg.DialogID, d => d.Init(kind.hechengIDs, kind, null)), kind.name + " merge");
        }
        foreach (var monster in Table<KelpMoa.Tables.Config.Monster_Info>(KelpMoa.Tables.Config.MonsterTable))
            Check(ScreenUi.OpenDialog<MonsterDetailDlg>(MonsterDetailDlg.DialogID, d => d.Init(monster, 10)), monster.name);
        Assert.True(problems.Count == 0, string.Join('\n', problems));
        // Guards against a hollow pass: if tables came back empty or dialogs failed to open, there
        // would be no problems to report either.
        Assert.True(checkedDialogs > 60, checkedDialogs + " dialogs");
    }

    /// <summary>
    /// Rows of another type are dropped silently, so a wrong T gives an empty list, not an error.
    /// The copy keeps the loops independent of the live table while dialogs open.
    /// </summary>
    private static IEnumerable<T> Table<T>(string name) =>
        Main.mConfig.mTables[name + KelpMoa.Tables.PackagedLayout.TableExtension].Values.OfType<T>().ToList();

    [Theory]
    [InlineData("maoxian")]
    [InlineData("zhuangbei")]
    [InlineData("xuanlian")]
    [InlineData("renwu")]
    public void Each_town_page_lays_out_beside_the_towns_buttons(string tab)
    {
        using var run = SeededRole.LogIn(Server);
        At540(run);
        run.Ui.Click("UICanvas/MainUIPanel/" + tab);
        run.Host.RunFor(0.5f);
        // Checks the whole town layer, not just the page, so a page text lying under one of the
        // town's buttons is found.
        LayoutCheck.AssertLaidOut(run.Layer!.GameObject);
    }

    /// <summary>
    /// The step lets the canvas take up the new size before anything is measured.
    /// </summary>
    private static void At540(ClientRun run)
    {
        run.Host.World.App.SetScreenSize(Width, Height);
        run.Host.Step();
    }

    /// <summary>A list item (stretched, with a size of its own) stands alone at that size, as a list cell holds it.</summary>
    private static void AsListCell(RectTransform rect)
    {
        // Under stretched anchors SizeDelta is added to the parent's size: 200 in a parent 540
        // wide gives 740. With both anchors at the centre the same value is the size itself, 200.
        // A stretched rect with zero SizeDelta is a full-screen layer and stays as it is, since
        // LayoutCheck measures it against the canvas.
        if (rect.AnchorMin != System.Numerics.Vector2.Zero || rect.AnchorMax != System.Numerics.Vector2.One || rect.SizeDelta == System.Numerics.Vector2.Zero) return;
        rect.Anchor = new System.Numerics.Vector2(0.5f);
    }

    /// <summary>A start of the game in a 540 × 960 window, up to the login screen.</summary>
    public static ClientRun StartAt540(ushort port, string? device = null)
    {
        var run = ClientRun.Start(port, device);
        At540(run);
        return run;
    }

    private static IEnumerable<string> TemplateNames()
    {
        // Climbs from the test output folder to the one holding the solution file, and throws once
        // there is no parent left.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "KelpMoa.slnx"))) dir = dir.Parent ?? throw new DirectoryNotFoundException("no KelpMoa.slnx above the tests");
        // Names come from the source tree while the templates are loaded from the packaged
        // content, so one that was never packaged is noticed. Sorting keeps the report in a stable
        // order.
        return Directory.GetFiles(Path.Combine(dir.FullName, "content", "templates", "ui"), "*.xml").Select(Path.GetFileNameWithoutExtension).Order()!;
    }
}
