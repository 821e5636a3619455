using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;

namespace KelpMoa.Client.Guide;

/// <summary>
/// The first-run guide: on a role's first run, and from then on until each step was shown, it watches the
/// screen and points at the die, the remote-control die, a soldier to drag onto the board, a bond and the
/// first possible merge. A step shows once: 知道了 ends it, 跳过引导 ends them all. What was shown is kept
/// in the settings under the role's id; a role that had played before the guide started sees none.
/// </summary>
public sealed class FirstRunGuide : Component
{
    public const int TipID = 1165;
    public const string KeyPrefix = "guide_";

    /// <summary>The stored value of a role that skipped the guide or was not new when it first came.</summary>
    public const string AllDone = "*";

    private const float LookEvery = 0.25f;

    private float _sinceLook = LookEvery;
    private GuideTip? _tip;

    public static string KeyOf(uint roleId) => KeyPrefix + roleId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The step on screen, or null.</summary>
    public GuideStep? Showing => _tip ? _tip!.Step : null;

    protected override void Update()
    {
        _sinceLook += Time.UnscaledDeltaTime;
        if (_sinceLook < LookEvery) return;
        _sinceLook = 0;
        var next = NextStep(out var target);
        if (_tip && next == _tip!.Step && target is not null)
        {
            // The same step on a rebuilt screen (cards laid out anew) follows its object instead of blinking.
            _tip.Target = target;
            return;
        }
        Hide();
        if (next is null || target is null) return;
        if (ScreenUi.Place(TipID, LayerManager.UiRoot.Transform) is not { } tip) return;
        _tip = tip.AddComponent<GuideTip>();
        _tip.Init(next, target, () => Finish(next.Key), () => Finish(AllDone));
    }

    /// <summary>The first step not yet shown that has something to point at on the screen now up.</summary>
    private static GuideStep? NextStep(out GameObject? target)
    {
        target = null;
        var player = PlayerData.Instance;
        // The town and the map come up once the role's data has all arrived.
        var layer = Main.mLayerMgr?.mCurActiveLayer;
        if (player.roleID == 0 || layer is not (Town.MainUIContr or Adventure.MaoxianUIContr)) return null;
        if (Done(player) is not { } done) return null;
        var dialog = layer.dlgMgr.TryPeek(out var top) && top ? top : null;
        foreach (var step in GuideStep.All)
        {
            if (done.Contains(step.Key)) continue;
            // A button the screen hides (the die on a one-cell layer) is not there to point at.
            target = step.Target(layer, dialog) is { ActiveInHierarchy: true } shown ? shown : null;
            if (target is not null) return step;
        }
        return null;
    }

    /// <summary>The keys already shown; null when the guide is over for this role. A role is met for the first time here.</summary>
    private static HashSet<string>? Done(PlayerData player)
    {
        var key = KeyOf(player.roleID);
        if (!PlayerPrefs.HasKey(key))
        {
            // A role that has moved past the first layer of the first stage has played before.
            var isNew = player.gateRecode == 1 && player.mExternParam.layerRecode <= 1;
            Store(key, isNew ? "" : AllDone);
        }
        var stored = PlayerPrefs.GetString(key);
        var done = stored.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        return done.Contains(AllDone) || GuideStep.All.All(s => done.Contains(s.Key)) ? null : done;
    }

    private void Finish(string stepKey)
    {
        var key = KeyOf(PlayerData.Instance.roleID);
        var stored = PlayerPrefs.GetString(key);
        Store(key, stored.Length == 0 ? stepKey : stored + "," + stepKey);
        Hide();
    }

    private static void Store(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    private void Hide()
    {
        if (_tip) Destroy(_tip!.GameObject);
        _tip = null;
    }
}
