using System.Numerics;
using System.Runtime.InteropServices;

namespace KelpMoa.Engine.UI;

/// <summary>
/// One vertex of a screen graphic's mesh. Position is in the graphic's local space; uv0 is the texture
/// coordinate; the other channels are free for mesh modifiers (outline data and the like).
/// </summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color Color;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
}

/// <summary>
/// Builds a graphic's mesh. Graphics add quads (4 vertices each); modifiers read and replace the mesh as a
/// triangle stream (6 vertices per quad: a b c, c d a).
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<UIVertex> _stream = [];
    private bool _isStream;

    public int CurrentVertCount => _isStream ? _stream.Count : _vertices.Count;

    /// <summary>True once a modifier has replaced the quads by a triangle stream.</summary>
    internal bool IsStream => _isStream;

    internal ReadOnlySpan<UIVertex> Quads => CollectionsMarshal.AsSpan(_vertices);

    internal ReadOnlySpan<UIVertex> Stream => CollectionsMarshal.AsSpan(_stream);

    public void Clear()
    {
        _vertices.Clear();
        _stream.Clear();
        _isStream = false;
    }

    /// <summary>Adds a quad; corners bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(UIVertex bottomLeft, UIVertex topLeft, UIVertex topRight, UIVertex bottomRight)
    {
        _vertices.Add(bottomLeft);
        _vertices.Add(topLeft);
        _vertices.Add(topRight);
        _vertices.Add(bottomRight);
    }

    /// <summary>Copies the mesh as a triangle stream into <paramref name="into"/> (cleared first).</summary>
    public void GetUIVertexStream(List<UIVertex> into)
    {
        into.Clear();
        if (_isStream)
        {
            into.AddRange(_stream);
            return;
        }
        for (var i = 0; i + 3 < _vertices.Count; i += 4)
        {
            into.Add(_vertices[i]);
            into.Add(_vertices[i + 1]);
            into.Add(_vertices[i + 2]);
            into.Add(_vertices[i + 2]);
            into.Add(_vertices[i + 3]);
            into.Add(_vertices[i]);
        }
    }

    /// <summary>Replaces the mesh by a triangle stream (call <see cref="Clear"/> first).</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        _stream.AddRange(stream);
        _isStream = true;
    }
}

/// <summary>A component that alters the mesh of the graphic on its object whenever that mesh is rebuilt.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>Names the shader a graphic draws with; "UI/Outline" asks the backend for outlined text.</summary>
public sealed class Material(string shaderName)
{
    public const string OutlineShader = "UI/Outline";

    public string ShaderName { get; } = shaderName;
}

/// <summary>Extra vertex channels a canvas passes to shaders.</summary>
[Flags]
public enum AdditionalCanvasShaderChannels
{
    None = 0,
    TexCoord1 = 1,
    TexCoord2 = 2,
    TexCoord3 = 4,
    Normal = 8,
    Tangent = 16,
}

/// <summary>Lets a component veto hits on its object's graphic (for example to let touches pass through).</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
