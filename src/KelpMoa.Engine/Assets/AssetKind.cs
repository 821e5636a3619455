namespace KelpMoa.Engine.Assets;

/// <summary>What a bundle entry holds, and so what loading it returns.</summary>
public enum AssetKind
{
    /// <summary>A screen, dialog, effect or model: a <see cref="GameObject"/> template to instantiate.</summary>
    Template,

    /// <summary>A picture: <see cref="Rendering.Sprite"/>.</summary>
    Sprite,

    /// <summary>A sound: <see cref="Audio.AudioClip"/>.</summary>
    AudioClip,

    /// <summary>A slot-and-skin skeleton: <see cref="Skeletons.Slots.SkeletonData"/>.</summary>
    Skeleton,

    /// <summary>An armature: <see cref="Skeletons.Armatures.ArmatureData"/>.</summary>
    Armature,

    /// <summary>The bundle list with dependencies: <see cref="AssetBundleManifest"/>.</summary>
    Manifest,
}

public static class AssetKinds
{
    /// <summary>The kind whose loaded objects are of type <typeparamref name="T"/>; null for a type no kind produces.</summary>
    public static AssetKind? Of<T>() => Of(typeof(T));

    public static AssetKind? Of(Type type) => type switch
    {
        _ when type == typeof(GameObject) => AssetKind.Template,
        _ when type == typeof(Rendering.Sprite) => AssetKind.Sprite,
        _ when type == typeof(Audio.AudioClip) => AssetKind.AudioClip,
        _ when type == typeof(Skeletons.Slots.SkeletonData) => AssetKind.Skeleton,
        _ when type == typeof(Skeletons.Armatures.ArmatureData) => AssetKind.Armature,
        _ when type == typeof(AssetBundleManifest) => AssetKind.Manifest,
        _ => null,
    };

    /// <summary>The name used in bundle indexes ("template", "sprite", ...).</summary>
    public static string ToIndexName(this AssetKind kind) => kind switch
    {
        AssetKind.AudioClip => "audio",
        _ => kind.ToString().ToLowerInvariant(),
    };

    public static AssetKind? FromIndexName(string name) =>
        Enum.GetValues<AssetKind>().Cast<AssetKind?>().FirstOrDefault(k => k!.Value.ToIndexName() == name);
}
