using KelpMoa.Client.App;
using KelpMoa.Client.Resources;
using KelpMoa.Engine;

namespace KelpMoa.Client.Town;

/// <summary>
/// A yes/no question in the exit dialog's template and behaviour (two buttons, each closes it), with its
/// own title, question and button labels.
/// </summary>
public static class QuestionDlg
{
    public static ExitGameDlg? Open(string title, string question, string okText, string cancelText, Action onOk, Action onCancel)
    {
        if (Main.mResMgr.LoadDirectPrefab(ResouceMgr.ExitDialogRes) is not GameObject template) return null;
        var dialog = EngineObject.Instantiate(template, LayerManager.UiRoot.Transform);
        dialog.Transform.FindText("bg/title").SetText(title);
        dialog.Transform.FindText("bg/question").SetText(question);
        dialog.Transform.FindText("button1/label").SetText(okText);
        dialog.Transform.FindText("button2/label").SetText(cancelText);
        var component = dialog.AddComponent<ExitGameDlg>();
        component.Init(onOk, onCancel);
        return component;
    }
}
