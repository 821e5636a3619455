using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.App;

/// <summary>Makes the widget transparent to touches: whatever lies below it gets them.</summary>
public sealed class TouchIgnore : Component, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint) => false;
}
