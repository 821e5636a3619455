namespace KelpMoa.Client.Town;

/// <summary>The same soldier card on the fight preparation's board; it opens the details without a log line.</summary>
public sealed class DropShibing2 : DropShibing
{
    public override void OnDetail() => OpenDetails();
}
