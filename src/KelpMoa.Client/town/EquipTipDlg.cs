using KelpMoa.Client.App;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town;

/// <summary>The details of one item: its name, icon and attributes, as the decision panel shows the worn item.</summary>
public sealed class EquipTipDlg : BaseDialog
{
    public const int TemplateID = 1150;

    public tagEquipInfo? mEquipInfo;
    public EquipInfoHalf? mCurHalf;

    public void Init(tagEquipInfo equipInfo) => mEquipInfo = equipInfo;

    protected override void Start()
    {
        base.Start();
        if (Transform.FindChild("dangqian") is { } half && mEquipInfo is not null)
        {
            mCurHalf = new EquipInfoHalf(half);
            mCurHalf.Fill(mEquipInfo);
        }
        Transform.WireButton("guanbi", OnClose);
    }
}
