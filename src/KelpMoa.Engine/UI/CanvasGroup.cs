namespace KelpMoa.Engine.UI;

/// <summary>Fades a whole subtree and can make it non-interactive or transparent to touches.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the graphics below it to its rectangle, for drawing and for hit testing.</summary>
public sealed class RectMask2D : Component
{
    protected internal override bool NeedsRectTransform => true;
}
