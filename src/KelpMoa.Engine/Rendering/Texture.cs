using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace KelpMoa.Engine.Rendering;

/// <summary>
/// A PNG image as the engine knows it: name, pixel size read from the PNG header, and the file bytes.
/// The backend turns it into a GPU texture on first use and keeps that in <see cref="BackendTexture"/>.
/// </summary>
public sealed class Texture
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public Texture(string name, byte[] pngBytes)
    {
        Name = name;
        PngBytes = pngBytes;
        (Width, Height) = ReadPngSize(pngBytes, name);
    }

    public string Name { get; }

    public byte[] PngBytes { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Slot for the backend's texture object; the engine never reads it.</summary>
    public object? BackendTexture { get; set; }

    /// <summary>
    /// The picture's identity, from its bytes: a bundle opened again (town and map each reopen theirs) gives
    /// new textures of the same pictures, which a backend then places once rather than once per opening.
    /// </summary>
    public UInt128 ContentKey => _contentKey ??= Digest(PngBytes);

    private UInt128? _contentKey;

    private static UInt128 Digest(byte[] bytes)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes, hash);
        return MemoryMarshal.Read<UInt128>(hash);
    }

    /// <summary>Reads width and height from the IHDR chunk that must follow the PNG signature.</summary>
    public static (int Width, int Height) ReadPngSize(ReadOnlySpan<byte> png, string nameForErrors = "image")
    {
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"{nameForErrors} is not a PNG file.");
        var width = BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4));
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{nameForErrors} has an invalid size {width}x{height}.");
        return (width, height);
    }
}

/// <summary>Border widths in pixels (left, bottom, right, top) that stay unscaled when a sprite is 9-sliced.</summary>
public readonly record struct SliceBorder(float Left, float Bottom, float Right, float Top)
{
    public static SliceBorder All(float width) => new(width, width, width, width);

    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>Texture coordinates of a sprite's four corners.</summary>
public readonly record struct SpriteCorners(
    System.Numerics.Vector2 TopLeft, System.Numerics.Vector2 TopRight, System.Numerics.Vector2 BottomRight, System.Numerics.Vector2 BottomLeft);

/// <summary>A picture to draw: a region of a texture (the whole of it by default), with optional 9-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? region = null, SliceBorder border = default)
    {
        Name = name;
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        CornerUvs = new(Uv(0, 0), Uv(Width, 0), Uv(Width, Height), Uv(0, Height));
    }

    /// <summary>A sprite covering the whole of a PNG file.</summary>
    public static Sprite FromPng(string name, byte[] pngBytes, SliceBorder border = default) =>
        new(name, new Texture(name, pngBytes), null, border);

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Pixel rectangle inside the texture, origin top-left of the image.</summary>
    public Rect Region { get; }

    public SliceBorder Border { get; }

    /// <summary>Texture coordinates of the region's corners, worked out once for pictures drawn every frame.</summary>
    public SpriteCorners CornerUvs { get; }

    public float Width => Region.Width;

    public float Height => Region.Height;

    /// <summary>The same picture with other 9-slice borders.</summary>
    public Sprite WithBorder(SliceBorder border) => new(Name, Texture, Region, border);

    /// <summary>Texture coordinate (0..1, v down) of a point given in region pixels from the region's top-left.</summary>
    public System.Numerics.Vector2 Uv(float x, float y) =>
        new((Region.X + x) / Texture.Width, (Region.Y + y) / Texture.Height);
}
