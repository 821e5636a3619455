using KelpMoa.Client.App;

namespace KelpMoa.Client.Town;

/// <summary>The equipment box's rules; the text is in the dialog's template.</summary>
public sealed class EquipBoxHelpDlg : BaseDialog
{
    public const int TemplateID = 1146;

    protected override void Start()
    {
        base.Start();
        Transform.WireButton("guanbi", OnClose);
    }
}
