using System.Numerics;
using KelpMoa.Engine;

namespace KelpMoa.Gallery;

/// <summary>Places a model so that the box it covers over all its animations fills a given area of the stage, centred.</summary>
public static class StageFraming
{
    /// <param name="fit">The object the model hangs under, anchored at the stage's centre; it takes the scale and offset.</param>
    /// <param name="ground">A line anchored at the stage's centre, moved to the height the model stands on.</param>
    /// <param name="area">Reference pixels the model's box may fill.</param>
    public static void Frame(GalleryModel model, RectTransform fit, RectTransform ground, Vector2 area)
    {
        fit.LocalScale = Vector3.One;
        fit.AnchoredPosition = Vector2.Zero;
        ground.AnchoredPosition = Vector2.Zero;
        if (model.Envelope is not { } box) return;
        var toFit = model.Model.LocalToWorldMatrix * fit.WorldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(box.Min, 0), toFit);
        var b = Vector3.Transform(new Vector3(box.Max, 0), toFit);
        var size = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (size.X <= 0 || size.Y <= 0) return;
        var scale = MathF.Min(area.X / size.X, area.Y / size.Y);
        var centre = new Vector2(a.X + b.X, a.Y + b.Y) / 2;
        fit.LocalScale = new Vector3(scale, scale, 1);
        fit.AnchoredPosition = -centre * scale;
        // The ground line runs through the model's origin, where it stands.
        var origin = Vector3.Transform(Vector3.Zero, toFit);
        ground.AnchoredPosition = new Vector2(0, fit.AnchoredPosition.Y + origin.Y * scale);
    }
}
