using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.App;

/// <summary>
/// The lookups and placements every screen repeats: labels and buttons by child path, pictures and templates
/// by resource id. A lookup by path expects what it names to be there: a path that leads nowhere (a renamed
/// template child), or to an object without the widget asked for, is a fault, logged and thrown under a
/// test host. A child that may be missing is probed with <see cref="Transform.Find"/> instead.
/// </summary>
public static class ScreenUi
{
    /// <summary>The descendant at <paramref name="path"/>; a fault when there is none.</summary>
    public static Transform? FindChild(this Transform root, string path)
    {
        var found = root.Find(path);
        if (found is null) Report(root, "has no child \"" + path + "\"");
        return found;
    }

    public static Text? FindText(this Transform root, string path) => root.Require<Text>(path);

    public static GameObject? FindObject(this Transform root, string path) => root.FindChild(path)?.GameObject;

    public static void SetText(this Text? label, string value)
    {
        if (label) label!.Value = value;
    }

    public static Button? FindButton(this Transform root, string path) => root.Require<Button>(path);

    /// <summary>Wires the button at <paramref name="path"/>; null when there is none.</summary>
    public static Button? WireButton(this Transform root, string path, Action action)
    {
        var button = root.FindButton(path);
        button?.OnClick.AddListener(action);
        return button;
    }

    private static T? Require<T>(this Transform root, string path) where T : Component
    {
        if (root.FindChild(path) is not { } found) return null;
        var widget = found.GameObject.GetComponent<T>();
        if (widget is null) Report(root, "has \"" + path + "\" without a " + typeof(T).Name);
        return widget;
    }

    private static void Report(Transform root, string fault)
    {
        var message = "\"" + root.GetPath() + "\" " + fault;
        if (root.GameObject.World is { } world) world.ReportFault(message);
        else Log.Error(message);
    }

    /// <summary>Destroys every child object of <paramref name="parent"/>, last child first; nothing when it is absent.</summary>
    public static void ClearChild(Transform? parent)
    {
        if (parent is null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(parent.GetChild(i).GameObject);
    }

    /// <summary>Adds an image of the picture resource to <paramref name="holder"/> at the picture's own size.</summary>
    public static Image? AddPicture(Transform? holder, int pictureID, bool raycast = false)
    {
        if (holder is null || Main.mResMgr.getResByID(pictureID) is not Sprite sprite) return null;
        var picture = GameObject.CreateUI("picture" + pictureID);
        picture.Transform.SetParent(holder, worldPositionStays: false);
        var image = picture.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        image.SetNativeSize();
        return image;
    }

    /// <summary>Shows the picture resource in the image of <paramref name="target"/>, in the place the screen gives it.</summary>
    public static void SetPicture(GameObject? target, int pictureID)
    {
        if (target is null || Main.mResMgr.getResByID(pictureID) is not Sprite sprite) return;
        var image = target.GetComponent<Image>() ?? target.AddComponent<Image>();
        image.Sprite = sprite;
    }

    /// <summary>An instance of the template resource under <paramref name="parent"/>; null when the resource is missing.</summary>
    public static GameObject? Place(int templateID, Transform parent)
    {
        if (Main.mResMgr.getResByID(templateID) is GameObject template) return EngineObject.Instantiate(template, parent);
        Log.Error("no template for resID = " + templateID);
        return null;
    }

    /// <summary>
    /// Opens a dialog the usual way: the template under "UICanvas", the dialog component added and set up,
    /// then made the top dialog of the current layer.
    /// </summary>
    public static T? OpenDialog<T>(int templateID, Action<T>? init = null) where T : BaseDialog, new()
    {
        if (Place(templateID, LayerManager.UiRoot.Transform) is not { } instance) return null;
        var dialog = instance.AddComponent<T>();
        init?.Invoke(dialog);
        Main.mLayerMgr.mCurActiveLayer?.AddDlg(dialog);
        return dialog;
    }
}
