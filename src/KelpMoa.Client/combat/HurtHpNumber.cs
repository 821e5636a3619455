using System.Globalization;
using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Combat;

/// <summary>
/// A unit's hit-point bar on the screen canvas: the slider "hp" with the text "current/maximum" and five
/// buff icon slots. The unit moves it every frame; slots keep their places when a buff ends.
/// </summary>
public sealed class HurtHpNumber : Component
{
    public const int ResID = 1068;
    public const int BuffSlots = 5;

    /// <summary>How far below the unit's feet the bar sits, in world units.</summary>
    public const float BelowUnit = 0.25f;

    public readonly GameObject?[] mBuffPos = new GameObject?[BuffSlots];
    public readonly int[] mBuffIDs = new int[BuffSlots];
    public Vector3 mInitPos;
    public Text? buttext;
    public Slider? hpSlider;
    public int curHp;
    public int maxHp;
    public string ziTxt = "";

    public void Init(Vector3 initPos, int max)
    {
        mInitPos = initPos;
        curHp = max;
        maxHp = max;
        Array.Clear(mBuffIDs);
    }

    protected override void Start()
    {
        Transform.SetParent(LayerManager.UiRoot.Transform, worldPositionStays: false);
        Follow(mInitPos);
        hpSlider = Transform.FindChild("hp")?.GameObject.GetComponent<Slider>();
        buttext = Transform.FindText("hp/nqTXT1");
        for (var n = 1; n <= BuffSlots; n++)
        {
            var slot = Transform.FindObject("buff" + n);
            if (slot is null) continue;
            var icon = slot.GetComponent<Image>() ?? slot.AddComponent<Image>();
            icon.Sprite = null;
            icon.RaycastTarget = false;
            slot.SetActive(false);
            mBuffPos[n - 1] = slot;
        }
        UpdateCurHp(curHp);
    }

    /// <summary>Places the bar under a unit standing at <paramref name="unitPosition"/>.</summary>
    public void Follow(Vector3 unitPosition)
    {
        if (Camera.Main is { } camera) Transform.Position = camera.WorldToScreenPoint(unitPosition - new Vector3(0, BelowUnit, 0));
    }

    public void UpdateCurHp(int cur)
    {
        curHp = cur;
        ziTxt = cur.ToString(CultureInfo.InvariantCulture) + "/" + maxHp.ToString(CultureInfo.InvariantCulture);
        buttext.SetText(ziTxt);
        // A bar without a positive maximum has nothing to be a fraction of: it shows empty.
        if (hpSlider) hpSlider!.Value = maxHp > 0 ? Math.Clamp(cur / (float)maxHp, 0f, 1f) : 0f;
    }

    public void AddBuff(int buffID)
    {
        if (Array.IndexOf(mBuffIDs, buffID) >= 0) return;
        var free = Array.IndexOf(mBuffIDs, 0);
        if (free < 0) return;
        mBuffIDs[free] = buffID;
        if (mBuffPos[free] is not { } slot) return;
        if (Main.mConfig.getBuffConfig(buffID) is { } buff && Main.mResMgr.getResByID(buff.iconID) is Sprite icon)
            slot.GetComponent<Image>()!.Sprite = icon;
        slot.SetActive(true);
    }

    public void RemoveBuff(int buffID)
    {
        var slotIndex = Array.IndexOf(mBuffIDs, buffID);
        if (slotIndex < 0) return;
        mBuffIDs[slotIndex] = 0;
        if (mBuffPos[slotIndex] is not { } slot) return;
        slot.GetComponent<Image>()!.Sprite = null;
        slot.SetActive(false);
    }
}
