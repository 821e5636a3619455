using KelpMoa.Engine;

namespace KelpMoa.Client.App;

/// <summary>A colour with four 8-bit channels.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
