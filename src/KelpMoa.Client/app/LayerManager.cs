using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.App;

/// <summary>Keeps exactly one full-screen layer under "UICanvas", replacing it on demand.</summary>
public sealed class LayerManager : Component
{
    public BaseLayer? mCurActiveLayer;

    /// <summary>
    /// Destroys the current layer (its dialogs live under their own blockers and are not touched) and
    /// creates the next one from <paramref name="template"/>.
    /// </summary>
    public T CreateNewLayer<T>(GameObject template, string name) where T : BaseLayer, new()
    {
        if (mCurActiveLayer)
        {
            // The new screen takes the message slots over now, whenever its predecessor's destruction comes.
            mCurActiveLayer!.StopListening();
            Destroy(mCurActiveLayer.GameObject);
        }
        var layerObject = Instantiate(template, UiRoot.Transform);
        layerObject.Name = name;
        var layer = layerObject.AddComponent<T>();
        mCurActiveLayer = layer;
        return layer;
    }

    /// <summary>The UI root object "UICanvas" of the current world.</summary>
    public static GameObject UiRoot => GameObject.Find(Canvas.RootName) ?? throw new InvalidOperationException("The scene has no \"UICanvas\".");
}
