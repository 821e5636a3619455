namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>What the world and the canvas skeleton components share: the posed skeleton and its animation state.</summary>
public interface ISkeletonComponent
{
    Skeleton Skeleton { get; }

    AnimationState AnimationState { get; }
}
