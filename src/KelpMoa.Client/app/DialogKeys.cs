using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.App;

/// <summary>A popup the desktop keys reach: Escape runs its own close or cancel, Enter and Space press its default button.</summary>
public interface IKeyedDialog
{
    void OnBackKey();

    Button? DefaultButton { get; }
}

/// <summary>
/// The back key and the confirm keys for whatever popup is on top: Escape closes or cancels it, and asks to
/// quit only when none is open and the screen allows it; Enter or Space presses the popup's default button.
/// </summary>
public static class DialogKeys
{
    /// <summary>Handles this frame's keys; returns true when Escape found nothing to close and may ask to quit.</summary>
    public static bool Handle(BaseLayer? screen)
    {
        var back = Input.GetKeyDown(KeyCode.Escape);
        var confirm = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space);
        if (!back && !confirm) return false;
        // A battle plays out on its own; no key interrupts it or its result.
        if (screen is { AcceptsKeys: false }) return false;

        if (Topmost() is not { } dialog) return back;
        if (back) dialog.OnBackKey();
        else if (dialog.DefaultButton is { } button && button.GameObject.ActiveInHierarchy && button.IsInteractable()) button.OnClick.Invoke();
        return false;
    }

    /// <summary>The active popup drawn last under the UI root, if any.</summary>
    public static IKeyedDialog? Topmost()
    {
        var root = LayerManager.UiRoot.Transform;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            if (root.GetChild(i).GameObject.GetComponentInChildren<IKeyedDialog>() is { } dialog) return dialog;
        }
        return null;
    }
}
