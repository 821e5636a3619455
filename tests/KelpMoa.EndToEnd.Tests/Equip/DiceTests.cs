using KelpMoa.Client.Adventure;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.EndToEnd.Tests.Equip;

public sealed class DiceTests : LocalServerTests
{
    [Fact]
    public void The_end_of_another_animation_changes_nothing_and_the_face_goes_over_when_its_landing_ends()
    {
        using var run = TownVisit.LogIn(Server);
        var page = EquipPageTests.OpenPage(run);
        var die = page.shaiziAnimControl!;
        var state = die.spineAnimationState!;

        run.Ui.Click(EquipPageTests.Path(page, "diban/caokong/shaizi"));
        // The face is random, so the expected animation is derived from the number the die drew on
        // the click.
        var face = RenShaiziAnim.FaceAnimation(die.mRandStepNum);
        Assert.Equal(face, die.mAnimateName);
        Assert.True(Main.mSoundMgr.mSoundSrcs.ContainsKey(RenShaiziAnim.RollSound));

        // A shorter one-shot on another track of the same state completes first.
        state.SetAnimation(1, RenShaiziAnim.Charge, false);
        run.Host.RunFor(0.6f);
        Assert.True(state.GetCurrent(1)!.IsFinished);
        Assert.Equal(face, die.mAnimateName);
        Assert.Equal(face, state.GetCurrent(0)!.AnimationName);
        // The server's stored count is already 3 while the die is still rolling, so it does not
        // wait for the landing.
        Assert.Equal(3, Server.LoadRole(run.RoleId()).Equipment.BoxCount);

        // About 0.95 s after the throw the face has ended: the die falls away and the roll sound
        // is released.
        run.Host.RunFor(0.35f);
        Assert.Equal(RenShaiziAnim.FallAway, die.mAnimateName);
        Assert.False(Main.mSoundMgr.mSoundSrcs.ContainsKey(RenShaiziAnim.RollSound));
        run.RunUntil(() => page.equipSelectPanel!.ActiveSelf);
        run.RunUntil(() => die.mAnimateName == RenShaiziAnim.Idle);
        Assert.True(state.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void Picking_a_face_throws_exactly_it_and_spends_one_die_while_a_tap_outside_spends_nothing()
    {
        using var run = TownVisit.LogIn(Server);
        var screen = AdventureStandIn.Create(run);

        var dialog = screen.OpenFaceChoice();
        run.Host.Step(2);
        Assert.False(screen.ShaiziEnabled);
        Assert.False(screen.YaokongEnabled);
        Assert.Equal(6, dialog.shaiziPoints.Count);

        run.Ui.Click(dialog.Transform.GetPath() + "/dian3");
        Assert.Empty(run.Layer!.dlgMgr);
        // The dialog reports a spend as a negative amount, and it does so at the pick, before the
        // die has landed.
        Assert.Equal(-1, screen.YaokongSpent);
        Assert.Equal("3dian", screen.Die.mAnimateName);
        run.Host.RunFor(1f);
        Assert.Equal([3], screen.Faces);
        Assert.False(screen.ShaiziEnabled);
        Assert.False(screen.YaokongEnabled);

        var second = screen.OpenFaceChoice();
        run.Host.Step(2);
        // A corner tap misses the dialog's faces. It closes the choice, leaves the spent total at
        // -1 and turns both buttons back on.
        run.Ui.TapAt(new System.Numerics.Vector2(10, 10));
        run.Host.Step();
        Assert.Empty(run.Layer.dlgMgr);
        Assert.False(second);
        Assert.Equal(-1, screen.YaokongSpent);
        Assert.True(screen.ShaiziEnabled);
        Assert.True(screen.YaokongEnabled);
    }

    /// <summary>What the face-choice dialog and the die need of the adventure screen, with a real die.</summary>
    private sealed class AdventureStandIn : Component, IMaoxianShaiziOwner
    {
        public RenShaiziAnim Die = null!;
        public readonly List<int> Faces = [];
        public int YaokongSpent;
        public bool ShaiziEnabled = true;
        public bool YaokongEnabled = true;

        public static AdventureStandIn Create(ClientRun run)
        {
            var screen = run.Layer!.GameObject.AddComponent<AdventureStandIn>();
            var die = Instantiate((GameObject)Main.mResMgr.getResByID(2001)!, LayerManager.UiRoot.Transform);
            die.Name = RenShaiziAnim.ObjectName;
            screen.Die = die.AddComponent<RenShaiziAnim>();
            screen.Die.Init(screen);
            run.Host.Step(2);
            return screen;
        }

        /// <summary>
        /// The dialog gets its owner before it joins the layer's dialog stack, from which the tests
        /// see it disappear.
        /// </summary>
        public ShaiziSelectDlg OpenFaceChoice()
        {
            var dialog = Instantiate((GameObject)Main.mResMgr.getResByID(ShaiziSelectDlg.TemplateID)!, LayerManager.UiRoot.Transform)
                .AddComponent<ShaiziSelectDlg>();
            dialog.Init(this);
            Main.mLayerMgr.mCurActiveLayer!.AddDlg(dialog);
            return dialog;
        }

        public void ProcessEvent(int randStepNum) => Faces.Add(randStepNum);

        public void YaokongShuffShaizi(int point) => Die.PlayShaiziPoint(point, RenShaiziAnim.MaoxianType);

        /// <summary>
        /// Adds up instead of overwriting, so a die charged twice would show as -2.
        /// </summary>
        public void addYongkongshu(int val) => YaokongSpent += val;

        public void SetShaiziEnable(bool isEnable) => ShaiziEnabled = isEnable;

        public void SetYaokongShaiziEnable(bool isEnable) => YaokongEnabled = isEnable;
    }
}
