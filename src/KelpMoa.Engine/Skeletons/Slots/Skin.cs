namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>A named set of attachments, each under its (slot index, attachment name) key.</summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = [];

    public string Name { get; } = name;

    public IEnumerable<KeyValuePair<(int Slot, string Name), Attachment>> Entries => _attachments;

    public Attachment? GetAttachment(int slotIndex, string name) =>
        _attachments.GetValueOrDefault((slotIndex, name));

    public void SetAttachment(int slotIndex, string name, Attachment attachment) =>
        _attachments[(slotIndex, name)] = attachment;

    /// <summary>Adds (or replaces with) every entry of <paramref name="other"/>; the attachments themselves are shared.</summary>
    public void CopySkin(Skin other)
    {
        foreach (var (key, attachment) in other._attachments) _attachments[key] = attachment;
    }
}
