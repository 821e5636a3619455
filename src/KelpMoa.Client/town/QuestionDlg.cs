using KelpMoa.Client.App;
using KelpMoa.Client.Resources;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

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
        SetText(dialog, "bg/title", title);
        SetText(dialog, "bg/question", question);
        SetText(dialog, "button1/label", okText);
        SetText(dialog, "button2/label", cancelText);
        var component = dialog.AddComponent<ExitGameDlg>();
        component.Init(onOk, onCancel);
        return component;
    }

    private static void SetText(GameObject dialog, string path, string value)
    {
        if (dialog.Transform.Find(path)?.GameObject.GetComponent<Text>() is { } text) text.Value = value;
    }
}
