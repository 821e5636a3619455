using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Tweening;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>A soldier joined: a small mark rises from the barracks button and disappears.</summary>
public sealed class FlyAddSodier : Component
{
    public const int TemplateID = 1100;

    public Vector3 mInitPos;

    protected override void Start()
    {
        Transform.SetParent(LayerManager.UiRoot.Transform, worldPositionStays: true);
        // The barracks button sits at the top of the map, so the mark starts below it and rises to it.
        var unit = LayerManager.UiRoot.Transform.LossyScale.X;
        Transform.Position = mInitPos + new Vector3(0, -110, 0) * unit;
        Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Tween.Sequence()
            .Append(Transform.MoveBy(new Vector3(0, 45, 0) * unit, 0.5f))
            .Join(Transform.ScaleTo(1f, 0.5f))
            .AppendInterval(0.4f)
            .OnComplete(() => Destroy(GameObject))
            .SetLink(GameObject);
    }
}
