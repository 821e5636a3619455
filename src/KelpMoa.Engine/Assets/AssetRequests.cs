using System.Collections;

namespace KelpMoa.Engine.Assets;

/// <summary>A load a routine can wait on: done from the start, yielding it waits one frame.</summary>
public abstract class AssetRequest : IEnumerator
{
    private bool _waited;

    public object? Current => null;

    public bool MoveNext()
    {
        if (_waited) return false;
        _waited = true;
        return true;
    }

    public void Reset() => _waited = false;
}

public sealed class AssetBundleCreateRequest(AssetBundle? bundle) : AssetRequest
{
    /// <summary>The opened bundle; null when the file did not open.</summary>
    public AssetBundle? AssetBundle { get; } = bundle;
}

public sealed class AssetBundleRequest(object? asset) : AssetRequest
{
    /// <summary>The loaded asset; null when the bundle lacks it.</summary>
    public object? Asset { get; } = asset;
}
