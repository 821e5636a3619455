/*
 * Builds and draws a soldier card. Create places the card template, puts the kind's model in its
 * holder, adds the SBUnit and calls Init, which stores the options and binds the model; Start then
 * fills in texts, pictures, badge and marker from mConf. The model work is left to a
 * SpineArmatureUI, whose skeleton and animation state are exposed through the fields. Init has to
 * come before Start, which does nothing without a kind.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Presentation;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>
/// The soldier card of every soldier list: the kind's model, its name in its tier's colour, ratings, race
/// and profession, tier badge, and the merge marker when three of the kind are owned.
/// </summary>
public sealed class SBUnit : ActionCallback
{
    public const int CardID = 1121;
    public const int DetailDialogID = 1058;
    public const string IdleAnimation = "daiji";
    public const string TierAnimation = "1";
    public const string CellPlate = "paizi";

    public Config.Shibing_Info? mConf;
    public GameObject? xiangxiUI, UI2, xuanzhong;
    public Transform? zhiyeRQ, zhongzuRQ;
    public readonly List<GameObject?> pingjis = [];
    public GameObject? starEffect;
    public Text? gaikuoTxt;
    public Transform? mModelTrans;
    public bool mIsHideXuanzhong, mIsHideAllUI, mIsHideClick;
    public Skeleton? skeleton;
    public AnimationState? spineAnimationState;

    private readonly SpineArmatureUI _model = new();

    /// <summary>
    /// Puts a soldier card with the kind's card model in <paramref name="place"/> and sets it up; null when
    /// the card template is missing.
    /// </summary>
    public static SBUnit? Create(Transform place, Config.Shibing_Info kind, bool isHideXuanzhong, bool isHideClick, bool isHideAllUI)
    {
        if (ScreenUi.Place(CardID, place) is not { } card) return null;
        var holder = card.Transform.FindChild("moxing");
        // A template without the "moxing" holder, or a model that cannot be placed, gives a null
        // model; the card is still created and set up without it.
        var model = holder is null ? null : ScreenUi.Place(kind.headID, holder);
        var unit = card.AddComponent<SBUnit>();
        unit.Init(kind, isHideXuanzhong, isHideClick, isHideAllUI, model?.Transform);
        return unit;
    }

    /// <summary>Name colour by tier (1, 2, 3, beyond).</summary>
    public static Color TierColour(int tier) => tier switch
    {
        1 => Rgb(255, 248, 236),
        2 => Rgb(90, 191, 255),
        3 => Rgb(220, 80, 255),
        _ => Rgb(254, 208, 68),
    };

    /// <summary>
    /// Turns 0 to 255 channels into the 0 to 1 range: 255 becomes 1 and 51 becomes 0.2.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// Tier 3 and everything beyond share 2212, although their names differ in colour.
    /// </summary>
    public static int TierEffectID(int tier) => tier switch { 1 => 2210, 2 => 2211, _ => 2212 };

    public void Init(Config.Shibing_Info conf, bool isHideXuanzhong, bool isHideClick, bool isHideAllUI, Transform? modelTrans)
    {
        mConf = conf;
        mIsHideXuanzhong = isHideXuanzhong;
        mIsHideClick = isHideClick;
        mIsHideAllUI = isHideAllUI;
        mModelTrans = modelTrans;
        _model.init(this, modelTrans);
        // Both are read from the model after its init, which is given the transform they come
        // from; copied earlier, they would not reflect it.
        skeleton = _model.skeleton;
        spineAnimationState = _model.spineAnimationState;
        xiangxiUI = Transform.FindObject("allui");
        // Hides the whole group at once. Start still fills the texts inside it, so switching it on
        // later shows a finished card.
        if (isHideAllUI) xiangxiUI?.SetActive(false);
    }

    protected override void Start()
    {
        if (mConf is not { } conf) return;
        // 0 means the kind has no part of its own and keeps the default look.
        if (conf.xingaxiangID != 0) InitXingxiang(conf.xingaxiangID);
        var name = Transform.FindText("allui/mingziTXT");
        name.SetText(conf.name);
        if (name) name!.Color = TierColour(conf.mJiecheng);
        ShowOnPlate(conf);

        UI2 = Transform.FindObject("ui2");
        xuanzhong = Transform.FindObject("xuanzhong");
        zhiyeRQ = Transform.FindChild("ui2/zhiye");
        zhongzuRQ = Transform.FindChild("allui/zhongzu");
        gaikuoTxt = Transform.FindText("allui/gaikuo");
        // With mIsHideClick the button gets no handler, so the card does not open the details. The
        // detail dialog creates its own card this way.
        if (!mIsHideClick) Transform.WireButton("xuankuang", OnDetail);

        for (var i = 1; i <= 4; i++)
        {
            var rating = Transform.FindObject("allui/pingji" + i);
            // Added even when null, so that index i - 1 keeps standing for slot i. A kind with two
            // ratings sets pictures 1 and 2 and leaves slots 3 and 4 as the template has them.
            pingjis.Add(rating);
            if (i <= conf.pingjieIDs.Count) ScreenUi.SetPicture(rating, conf.pingjieIDs[i - 1]);
        }
        if (UI2 is not null && ScreenUi.Place(TierEffectID(conf.mJiecheng), UI2.Transform) is { } effect)
        {
            starEffect = effect;
            effect.GetComponent<SkeletonGraphic>()?.AnimationState.SetAnimation(0, TierAnimation, true);
        }
        // The same test as SBDetailDlg.CanMerge without the opener: two owned hide the marker,
        // three show it. Keep both in step.
        var mergeable = conf.hechengIDs.Count > 0 && PlayerData.Instance.GetSameSoldierNum(conf.id) > 2;
        Transform.FindObject("allui/hecheng")?.SetActive(mergeable);
        gaikuoTxt.SetText(conf.GetMiaoshuText());
        ScreenUi.SetPicture(zhiyeRQ?.GameObject, conf.armIcon);
        ScreenUi.SetPicture(zhongzuRQ?.GameObject, conf.raceIcon);
        if (mIsHideXuanzhong) xuanzhong?.SetActive(false);
        PlayAnimate(IdleAnimation, true, 1f);
    }

    /// <summary>The name on the cell plate, in its tier's colour, at the largest size that fits the plate.</summary>
    private void ShowOnPlate(Config.Shibing_Info conf)
    {
        if (Transform.FindText(CellPlate + "/txt") is not { } plate) return;
        plate.Value = conf.name;
        plate.Color = TierColour(conf.mJiecheng);
        // The size drops in steps of 2 until the name fits or the size is 12 or less. From 20, a
        // name that fits at 16 is measured at 20, 18 and 16; one too wide even at 12 stays at 12
        // and overruns the plate.
        var width = plate.Rect.Rect.Width;
        var measurer = GameObject.World!.TextMeasurer;
        while (plate.FontSize > 12 && measurer.Measure(conf.name, plate.FontSize).X > width) plate.FontSize -= 2;
    }

    public void PlayAnimate(string animateName, bool isLoop, float speed) => _model.PlayAnimate(animateName, isLoop, speed);

    /// <summary>
    /// Has no effect before Start, which is where xuanzhong is looked up.
    /// </summary>
    public void SetXuanzhong(bool isShow) => xuanzhong?.SetActive(isShow);

    /// <summary>A plain card offers no merge in the details.</summary>
    public void OnDetail()
    {
        if (mConf is not { } conf) return;
        ScreenUi.OpenDialog<SBDetailDlg>(DetailDialogID, dlg => dlg.Init(conf, null));
    }

    /// <summary>The kind's own part on top of the default look.</summary>
    public void InitXingxiang(int xingxiangID)
    {
        // The reset comes first, so that the kind's part is laid over the default look and not
        // undone by it.
        _model.ResetAvatar(xingxiangID);
        _model.UpdateAvatar(xingxiangID);
    }
}
