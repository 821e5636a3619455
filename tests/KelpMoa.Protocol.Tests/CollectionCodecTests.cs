/*
 * Round trips for the collection overloads of MsgSn and MsgUsn, the writer and reader of the wire
 * format. Each test line passes RoundTrip a sample and two lambdas, and the sample's static type
 * decides which Write and Read overload is compiled in. RoundTrip encodes the sample, decodes the
 * bytes into an empty collection and compares the two. A layout mistake shared by writer and
 * reader still passes here, so the exact bytes are checked elsewhere, in EncodingTests and
 * GoldenFrameTests.
 */
using KelpMoa.Protocol;

namespace KelpMoa.Protocol.Tests;

/// <summary>Each list and map overload of the writer against its reader, including the ones no message uses yet.</summary>
public class CollectionCodecTests
{
    private static readonly Vector2Int _cell = new(-3, 7);

    [Fact]
    public void Lists_read_back_what_was_written()
    {
        RoundTrip(new List<Vector2Int> { _cell, new(0, int.MaxValue) }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new List<int> { int.MinValue, 0, 5 }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new List<uint> { uint.MaxValue, 1 }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new List<short> { short.MinValue, -1 }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new List<ushort> { ushort.MaxValue, 2 }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new List<byte> { 0, 255 }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new List<long> { long.MinValue, long.MaxValue }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        // Mixes a zero-length string, one whose two characters take six UTF-8 bytes, and plain
        // ASCII, so a prefix read as characters instead of bytes would misplace the element after
        // it.
        RoundTrip(new List<string> { "", "兔族", "x" }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new List<tagSkill_Info> { Skill(1), Skill(2) }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
    }

    [Fact]
    public void Maps_read_back_what_was_written()
    {
        RoundTrip(new Dictionary<Vector2Int, int> { [_cell] = -1 }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<int, int> { [-1] = 1, [2] = -2 }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<int, uint> { [1] = uint.MaxValue }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<int, ushort> { [1] = ushort.MaxValue }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<int, string> { [1] = "熊族" }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<ushort, int> { [ushort.MaxValue] = -9 }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<ushort, ushort> { [1] = 2 }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<ushort, string> { [3] = "ab" }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<string, int> { ["a"] = int.MinValue }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<string, ushort> { ["b"] = 7 }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<string, string> { [""] = "c" }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<int, tagSkill_Info> { [4] = Skill(4) }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<string, tagSkill_Info> { ["k"] = Skill(5) }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<Vector2Int, tagSkill_Info> { [_cell] = Skill(6) }, (sn, v) => sn.Write(v), (u, v) => u.Read(v));
        RoundTrip(new Dictionary<tagSkill_Info, tagSkill_Bar> { [Skill(7)] = new() { attachSkillID = 8, mCurCDTime = 9 } },
            (sn, v) => sn.Write(v), (u, v) => u.Read(v));
    }

    /// <summary>
    /// The level is ten times the id, so Skill(4) holds 4 and 40, and a reader that swaps the two
    /// fields gives a different rendering.
    /// </summary>
    private static tagSkill_Info Skill(int id) => new() { skillID = id, skillLev = id * 10 };

    private static void RoundTrip<T>(T sample, Func<MsgSn, T, MsgSn> write, Func<MsgUsn, T, MsgUsn> read) where T : new()
    {
        byte[] bytes = WireBytes.Of(sn => write(sn, sample));
        // Reading adds to the collection it is given, so the copy must start empty to equal the
        // sample.
        var copy = new T();
        MsgUsn usn = WireBytes.Reader(bytes);

        read(usn, copy);

        Assert.Equal(RandomMessageFiller.Render(sample), RandomMessageFiller.Render(copy));
        // Equal contents are not enough: bytes left over would mean the writer put out more than
        // the reader takes, which would shift whatever field came next in a real message.
        Assert.Equal(0, usn.Remaining);
    }
}
