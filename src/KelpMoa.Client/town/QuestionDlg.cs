using System.Numerics;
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

    /// <summary>The same with room for a question of several lines (a path and what to do about it).</summary>
    public static ExitGameDlg? OpenLong(string title, string question, string okText, string cancelText, Action onOk, Action onCancel)
    {
        var dialog = Open(title, question, okText, cancelText, onOk, onCancel);
        if (dialog is null) return null;
        var root = dialog.Transform;
        Resize(root.Find("bg"), new Vector2(0, 40), new Vector2(640, 700));
        Resize(root.Find("bg/title"), new Vector2(0, -36), new Vector2(560, 60));
        Resize(root.Find("bg/question"), new Vector2(0, 40), new Vector2(570, 430));
        Resize(root.Find("button1"), new Vector2(-150, -220), new Vector2(250, 96));
        Resize(root.Find("button2"), new Vector2(150, -220), new Vector2(250, 96));
        if (root.FindText("bg/question") is { } text) text.FontSize = 28;
        return dialog;
    }

    private static void Resize(Transform? part, Vector2 position, Vector2 size)
    {
        if (part is not RectTransform rect) return;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }
}
