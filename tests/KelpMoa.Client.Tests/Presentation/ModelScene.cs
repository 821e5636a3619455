/*
 * Builds a small world in code for the wrapper tests, without reading asset files. The constructor
 * makes the world, the canvas and the appearance table; Model then puts a skeleton on a new
 * object, and Init connects a wrapper to a RecordingCallback that lists what it is told. Time
 * moves when Run ticks the world. The skeleton data is static and shared between scenes, while the
 * world and its objects belong to one scene.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Presentation;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Tests.Presentation;

/// <summary>A callback that writes down what its model tells it.</summary>
internal sealed class RecordingCallback : ActionCallback
{
    /// <summary>
    /// Entries stand in order of arrival. A frame event is logged under its own name, so no test
    /// animation may have an event called "finished", or the two could not be told apart.
    /// </summary>
    public List<string> Heard { get; } = [];

    public override void AnimateFinishedEvent() => Heard.Add("finished");

    public override void ProcessActionFrame(string eventName) => Heard.Add(eventName);
}

/// <summary>
/// A headless world with models of both runtimes. Both skeletons have "gongji" (1 s, events "gongji" at 0.3 s
/// and "second" at 0.6 s) and "daiji" (0.5 s). The slot-and-skin one has slots "body", "guan" (crown,
/// shown in the setup pose) and "pifeng" (cape), and the skins "default" and "jin" (a golden crown and
/// cape); appearance record 2 takes the part "guan" from "jin", record 9 the unused part "hat".
/// </summary>
internal sealed class ModelScene
{
    public const int GoldCrown = 2, UnusedPart = 9;
    /// <summary>
    /// Positions in the slot list that CreateSkeleton passes to SkeletonData. The skins store their
    /// attachments under these numbers, so reordering that list means changing them too.
    /// </summary>
    public const int BodySlot = 0, CrownSlot = 1, CapeSlot = 2;

    public ModelScene()
    {
        World = new World();
        Canvas = Canvas.Create(World);
        var config = new GameObject("Main").AddComponent<ContentTables>().Config;
        config.AddATable(Config.XingxiangTable, new OrderedDictionary<int, TableItemBase>
        {
            [GoldCrown] = new Config.XingXiang_Info { id = GoldCrown, skinName = "jin", partName = "guan" },
            [UnusedPart] = new Config.XingXiang_Info { id = UnusedPart, skinName = "jin", partName = "hat" },
        });
    }

    public World World { get; }

    public Canvas Canvas { get; }

    /// <summary>
    /// CreateSkeleton runs while this property is still null. Its use of
    /// SkeletonData.DefaultSkinName works because that names a static member of the type, not of
    /// this value.
    /// </summary>
    public static SkeletonData SkeletonData { get; } = CreateSkeleton();

    /// <summary>
    /// Times are in frames at 10 per second: lengths 10 and 5 are 1 s and 0.5 s, and events at
    /// frames 3 and 6 fall at 0.3 s and 0.6 s. They have to match the seconds in CreateSkeleton, as
    /// the tests use one set of timings for both runtimes.
    /// </summary>
    public static ArmatureData ArmatureData { get; } = new("monster", 10,
        [new ArmatureBoneData("root", -1, BoneTransform.Identity)],
        [new ArmatureSlotData("body", 0, 0, [new ArmatureDisplayData("body", BoneTransform.Identity, 20, 40)])],
        [
            new ArmatureAnimationData("gongji", 10, 1, [], [], [new FrameEventData(3, "gongji"), new FrameEventData(6, "second")]),
            new ArmatureAnimationData("daiji", 5, 0, [], [], []),
        ]);

    public void Run(float seconds)
    {
        // Ticks in whole steps of 1/60 s, so 0.5 s is 30 ticks and 0.21 s is rounded up to 13. The
        // margin of 0.0001 keeps rounding in the summed t from adding a tick at the end; zero or
        // less runs none.
        for (var t = 0f; t < seconds - 1e-4f; t += 1f / 60f) World.Tick(1f / 60f);
    }

    /// <summary>A model of the given wrapper kind with its callback, initialised as the game does.</summary>
    public (ArmatureInterface Wrapper, RecordingCallback Callback) Model(string kind)
    {
        var unit = new GameObject("unit");
        // World kinds carry the skeleton on the unit and pass no model. Screen kinds keep it on a
        // separate object under the canvas and pass that object's transform. Either way the
        // skeleton component is in place before init looks at the wrapper's objects.
        switch (kind)
        {
            case nameof(SpineArmature):
                unit.AddComponent<SkeletonAnimation>().SkeletonData = SkeletonData;
                return Init(new SpineArmature(), unit, null);
            case nameof(DragonArmature):
                unit.AddComponent<ArmatureComponent>().ArmatureData = ArmatureData;
                return Init(new DragonArmature(), unit, null);
            case nameof(SpineArmatureUI):
                return Init(new SpineArmatureUI(), unit, ScreenModel(m => m.AddComponent<SkeletonGraphic>().SkeletonData = SkeletonData));
            case nameof(DragonArmatureUI):
                return Init(new DragonArmatureUI(), unit, ScreenModel(m => m.AddComponent<ArmatureComponent>().ArmatureData = ArmatureData));
            default:
                throw new ArgumentException(kind);
        }
    }

    private Transform ScreenModel(Action<GameObject> addModel)
    {
        var model = GameObject.CreateUI("moxing");
        model.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        addModel(model);
        return model.Transform;
    }

    private static (ArmatureInterface, RecordingCallback) Init(ArmatureInterface wrapper, GameObject unit, Transform? model)
    {
        // The callback sits on the unit even when the model is a separate object.
        var callback = unit.AddComponent<RecordingCallback>();
        wrapper.init(callback, model);
        return (wrapper, callback);
    }

    private static SkeletonData CreateSkeleton()
    {
        var defaultSkin = new Skin(SkeletonData.DefaultSkinName);
        defaultSkin.SetAttachment(BodySlot, "body", Part("body"));
        defaultSkin.SetAttachment(CrownSlot, "guan", Part("guan_plain"));
        defaultSkin.SetAttachment(CapeSlot, "pifeng", Part("pifeng_plain"));
        // Has no body, so "jin" covers only crown and cape. Its parts use the same names as in the
        // default skin and differ in the image, which is how the tests see which skin a part came
        // from.
        var gold = new Skin("jin");
        gold.SetAttachment(CrownSlot, "guan", Part("guan_jin"));
        gold.SetAttachment(CapeSlot, "pifeng", Part("pifeng_jin"));
        var events = new[] { new SkeletonEvent("gongji", 0.3f), new SkeletonEvent("second", 0.6f) };
        return new SkeletonData("soldier",
            [new BoneData("root", -1, BoneTransform.Identity)],
            [
                new SlotData("body", 0, "body", Color.White),
                new SlotData("guan", 0, "guan", Color.White),
                new SlotData("pifeng", 0, "pifeng", Color.White),
            ],
            [defaultSkin, gold],
            [new Animation("gongji", 1f, [], [], events), new Animation("daiji", 0.5f, [], [], [])]);
    }

    private static Attachment Part(string image) => new(image, image, BoneTransform.Identity, 10, 10);
}
