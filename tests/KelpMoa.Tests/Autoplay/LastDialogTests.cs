/*
 * Pins down how LastDialog compares and holds the dialog it was last given. Note returns true when
 * the dialog differs from the remembered one and then remembers it, while Is only asks. The second
 * test shows that the memory must not keep a closed dialog alive.
 */
using System.Runtime.CompilerServices;
using KelpMoa.Autoplay.Screens;

namespace KelpMoa.Tests.Autoplay;

public class LastDialogTests
{
    [Fact]
    public void Tells_the_remembered_dialog_from_another_and_remembers_only_the_last()
    {
        var last = new LastDialog<object>();
        object first = new(), second = new();

        Assert.True(last.Note(first));
        Assert.False(last.Note(first));
        Assert.True(last.Is(first));
        Assert.False(last.Is(second));
        Assert.True(last.Note(second));
        Assert.False(last.Is(first));
    }

    [Fact]
    public void A_closed_dialog_nobody_else_holds_is_let_go()
    {
        var last = new LastDialog<object>();
        var closed = NoteOne(last);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(closed.TryGetTarget(out _));
        Assert.True(last.Note(new object()));
    }

    /// <summary>
    /// Without inlining, the only strong local reference ends with this call, so the caller's frame
    /// cannot keep the dialog alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<object> NoteOne(LastDialog<object> last)
    {
        var dialog = new object();
        last.Note(dialog);
        return new WeakReference<object>(dialog);
    }
}
