/*
 * Adds paired write and read methods to BinaryWriter and BinaryReader, from which the skeleton
 * file formats are composed. Each reader consumes exactly the bytes its writer produced, so the
 * two halves of a pair have to change together. Lists and curves start with a count, which every
 * reader here takes through ReadCount before allocating.
 */
namespace KelpMoa.Engine.Skeletons;

/// <summary>Shared pieces of the two skeleton file formats: headers, optional strings, transforms, colours.</summary>
internal static class BinaryFormatExtensions
{
    /// <summary>
    /// The magic goes out as raw bytes without a length, so the reader has to know its length
    /// beforehand.
    /// </summary>
    public static void WriteHeader(this BinaryWriter writer, ReadOnlySpan<byte> magic, ushort version)
    {
        writer.Write(magic);
        writer.Write(version);
    }

    public static void ReadHeader(this BinaryReader reader, ReadOnlySpan<byte> magic, ushort version, string what)
    {
        // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so a
        // two-byte file fails the comparison and is reported as the wrong kind of file.
        var found = reader.ReadBytes(magic.Length);
        if (!found.AsSpan().SequenceEqual(magic)) throw new InvalidDataException($"Not a {what} file.");
        var foundVersion = reader.ReadUInt16();
        if (foundVersion != version) throw new InvalidDataException($"{what} file version {foundVersion}, expected {version}.");
    }

    /// <summary>
    /// The leading flag keeps null apart from a string; for null it is the only byte written.
    /// </summary>
    public static void WriteOptional(this BinaryWriter writer, string? value)
    {
        writer.Write(value is not null);
        if (value is not null) writer.Write(value);
    }

    public static string? ReadOptional(this BinaryReader reader) => reader.ReadBoolean() ? reader.ReadString() : null;

    public static void Write(this BinaryWriter writer, BoneTransform t)
    {
        writer.Write(t.X);
        writer.Write(t.Y);
        writer.Write(t.Rotation);
        writer.Write(t.ScaleX);
        writer.Write(t.ScaleY);
    }

    /// <summary>
    /// Arguments are evaluated left to right, matching the five floats (20 bytes) written as X, Y,
    /// Rotation, ScaleX, ScaleY.
    /// </summary>
    public static BoneTransform ReadTransform(this BinaryReader reader) =>
        new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    public static void Write(this BinaryWriter writer, Color c)
    {
        writer.Write(c.R);
        writer.Write(c.G);
        writer.Write(c.B);
        writer.Write(c.A);
    }

    public static Color ReadColor(this BinaryReader reader) =>
        new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    /// <summary>
    /// The number of values is not stored, since it is keys times channels. Three keys of two
    /// channels give the numbers 2 and 3, then three times, then six values.
    /// </summary>
    public static void Write(this BinaryWriter writer, KeyframeCurve curve)
    {
        writer.Write(curve.Channels);
        writer.Write(curve.Times.Count);
        foreach (var t in curve.Times) writer.Write(t);
        foreach (var v in curve.Values) writer.Write(v);
    }

    public static KeyframeCurve ReadCurve(this BinaryReader reader)
    {
        var channels = reader.ReadInt32();
        var keys = ReadCount(reader);
        var times = new float[keys];
        for (var i = 0; i < keys; i++) times[i] = reader.ReadSingle();
        var values = new float[keys * channels];
        for (var i = 0; i < values.Length; i++) values[i] = reader.ReadSingle();
        // The constructor refuses a curve without keys or with descending times by throwing
        // ArgumentException, which is not translated here.
        return new KeyframeCurve(channels, times, values);
    }

    /// <summary>A list length, refused when negative or absurd so a damaged file cannot ask for huge arrays.</summary>
    public static int ReadCount(this BinaryReader reader)
    {
        var count = reader.ReadInt32();
        // Both limits are inclusive: 0 and 1,000,000 pass, -1 and 1,000,001 throw.
        if (count is < 0 or > 1_000_000) throw new InvalidDataException($"Bad list length {count}.");
        return count;
    }

    /// <summary>
    /// Items carry no length of their own, so readOne must consume one whole item or all later
    /// reads shift. A count of zero gives an empty array.
    /// </summary>
    public static T[] ReadList<T>(this BinaryReader reader, Func<BinaryReader, T> readOne)
    {
        var items = new T[ReadCount(reader)];
        for (var i = 0; i < items.Length; i++) items[i] = readOne(reader);
        return items;
    }

    public static void WriteList<T>(this BinaryWriter writer, IReadOnlyCollection<T> items, Action<BinaryWriter, T> writeOne)
    {
        writer.Write(items.Count);
        foreach (var item in items) writeOne(writer, item);
    }
}
