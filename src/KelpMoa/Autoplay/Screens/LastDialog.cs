namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// Remembers which dialog a player last acted on without keeping it alive: a closed dialog holds its whole
/// tree (a barracks one card per soldier in the roster), and nothing but this memory would reach it.
/// </summary>
public sealed class LastDialog<T> where T : class
{
    private readonly WeakReference<T?> _last = new(null);

    public bool Is(T dialog) => _last.TryGetTarget(out var last) && ReferenceEquals(last, dialog);

    /// <summary>Remembers <paramref name="dialog"/>; false when it was already the one remembered.</summary>
    public bool Note(T dialog)
    {
        if (Is(dialog)) return false;
        _last.SetTarget(dialog);
        return true;
    }
}
