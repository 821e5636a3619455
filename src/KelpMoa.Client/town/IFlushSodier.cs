namespace KelpMoa.Client.Town;

/// <summary>A screen listing the role's soldiers that rebuilds its list when the roster changed under it (after a merge).</summary>
public interface IFlushSodier
{
    void FlushList();
}
