using KelpMoa.Client.Presentation;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Gallery;

/// <summary>An animation of a skeleton and the names of the frame events inside it.</summary>
public sealed record AnimationInfo(string Name, IReadOnlyList<string> Events);

/// <summary>
/// A model on the gallery's stage, driven through the game's own wrapper for its runtime (world or screen,
/// slot-and-skin or armature): it lists the skeleton's animations, loops the chosen one and reports every
/// frame event. The wrappers' frame notifications are one-shot, so it subscribes again after each.
/// </summary>
public sealed class GalleryModel : ActionCallback
{
    private ArmatureInterface _wrapper = null!;
    private Func<string?> _current = () => null;
    private Skeleton? _skeleton;

    public IReadOnlyList<AnimationInfo> Animations { get; private set; } = [];

    /// <summary>The skins of a slot-and-skin model ("default" first); none for an armature.</summary>
    public IReadOnlyList<string> Skins => _skeleton?.Data.Skins.Select(s => s.Name).OrderBy(n => n != SkeletonData.DefaultSkinName).ToList() ?? [];

    /// <summary>The skin shown; null for the plain setup look or an armature.</summary>
    public string? CurrentSkin => _skeleton?.Skin?.Name;

    /// <summary>The animation now on the skeleton's own state (track 0, or the armature's last play).</summary>
    public string? CurrentAnimation => _current();

    /// <summary>The object whose skeleton component draws the model.</summary>
    public Transform Model { get; private set; } = null!;

    /// <summary>The box the model covers over all its animations, in the model object's local units; null when it never shows anything.</summary>
    public Rect? Envelope { get; private set; }

    public event Action<string>? FrameEventFired;

    /// <summary>Wraps the first skeleton found in <paramref name="instance"/>; null when it holds none.</summary>
    public static GalleryModel? Attach(GameObject instance)
    {
        if (instance.GetComponentInChildren<ISkeletonComponent>() is Component slots) return AttachSlots(slots);
        if (instance.GetComponentInChildren<ArmatureComponent>() is { } armature) return AttachArmature(armature);
        return null;
    }

    /// <summary>Loops <paramref name="name"/> from its start.</summary>
    public void Play(string name) => _wrapper.PlayAnimate(name, isLoop: true, speed: 1f);

    /// <summary>Dresses every slot in the named skin's attachment of its setup name, falling back to the default skin's.</summary>
    public void ShowSkin(string name)
    {
        if (_skeleton?.Data.FindSkin(name) is not { } skin) return;
        _skeleton.SetSkin(null);
        _skeleton.SetSkin(skin);
        _skeleton.SetSlotsToSetupPose();
    }

    public override void ProcessActionFrame(string eventName)
    {
        _wrapper.RegistFrameEvent();
        FrameEventFired?.Invoke(eventName);
    }

    private static GalleryModel AttachSlots(Component component)
    {
        var (data, scale) = component switch
        {
            SkeletonGraphic g => (g.SkeletonData, g.Scale),
            SkeletonAnimation a => (a.SkeletonData, 1f / a.PixelsPerUnit),
            _ => throw new ArgumentException($"{component} is no skeleton component", nameof(component)),
        };
        var model = component.GameObject.AddComponent<GalleryModel>();
        var state = ((ISkeletonComponent)component).AnimationState;
        model.Bind(component is SkeletonGraphic ? new SpineArmatureUI() : new SpineArmature(), component.Transform);
        model._current = () => state.GetCurrent(0)?.AnimationName;
        model._skeleton = ((ISkeletonComponent)component).Skeleton;
        model.Animations = data?.Animations.Select(a => new AnimationInfo(a.Name, a.Events.Select(e => e.Name).Distinct().ToList())).ToList() ?? [];
        model.Envelope = data is null ? null : Scaled(SkeletonEnvelope.Of(data), scale);
        return model;
    }

    private static GalleryModel AttachArmature(ArmatureComponent component)
    {
        var model = component.GameObject.AddComponent<GalleryModel>();
        model.Bind(component.RectTransform is null ? new DragonArmature() : new DragonArmatureUI(), component.Transform);
        model._current = () => component.Animation.LastAnimationName;
        var data = component.ArmatureData;
        model.Animations = data?.Animations.Select(a => new AnimationInfo(a.Name, a.Events.Select(e => e.Name).Distinct().ToList())).ToList() ?? [];
        model.Envelope = data is null ? null : Scaled(SkeletonEnvelope.Of(data), 1f / component.PixelsPerUnit);
        return model;
    }

    private void Bind(ArmatureInterface wrapper, Transform model)
    {
        _wrapper = wrapper;
        Model = model;
        wrapper.init(this, model);
        wrapper.RegistFrameEvent();
    }

    private static Rect? Scaled(Rect? box, float scale) =>
        box is { } b ? new Rect(b.X * scale, b.Y * scale, b.Width * scale, b.Height * scale) : null;
}
