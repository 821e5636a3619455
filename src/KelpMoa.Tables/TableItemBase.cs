namespace KelpMoa.Tables;

/// <summary>Base of every content record: the record's key within its table.</summary>
public abstract class TableItemBase
{
    private Config? _owner;

    public int id { get; init; }

    /// <summary>The table store the record was loaded into; texts and other records are looked up there.</summary>
    protected Config Store => _owner ?? throw new InvalidOperationException(
        $"{GetType().Name} {id} does not belong to a loaded table");

    internal void AttachTo(Config owner)
    {
        _owner = owner;
    }

    /// <summary>The shown text of a text id that the content guarantees to exist.</summary>
    protected string RequiredText(int textId)
    {
        return Store.getTextConfig(textId)?.chineseTxt ?? throw new InvalidOperationException(
            $"{GetType().Name} {id} names text id {textId}, which is not in \"{Config.NetLanguageTable}\"");
    }

    /// <summary>The shown text of a text id, or the empty text when the id is absent.</summary>
    protected string OptionalText(int textId)
    {
        return Store.getTextConfig(textId)?.chineseTxt ?? "";
    }
}
