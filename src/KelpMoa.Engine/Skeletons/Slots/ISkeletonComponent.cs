namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>What the world and the canvas skeleton components share: what to show, how it starts, the posed skeleton and its animation state.</summary>
public interface ISkeletonComponent
{
    /// <summary>What to show; setting it after the component joined a world starts over with the new data.</summary>
    SkeletonData? SkeletonData { get; set; }

    /// <summary>Played on track 0 as soon as the skeleton is posed; none when null.</summary>
    string? StartAnimation { get; set; }

    bool StartLoop { get; set; }

    Skeleton Skeleton { get; }

    AnimationState AnimationState { get; }
}
