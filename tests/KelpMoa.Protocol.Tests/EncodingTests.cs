/*
 * Pins down the byte layout of protocol messages and how writing and reading behave at the edges.
 * A message's Sn writes its fields to a MsgSn, and its Usn reads them back from a MsgUsn. A frame
 * is an eight-byte header followed by the body, and CalcLen puts the length into the header once
 * the body is written. A broken body doesn't throw from Usn but leaves one log line, which the
 * tests collect by calling CapturedLog.Begin before they read.
 */
using KelpMoa.Protocol;

namespace KelpMoa.Protocol.Tests;

public class EncodingTests
{
    [Fact]
    public void Header_only_message_is_eight_bytes_with_its_length_patched_in()
    {
        Assert.Equal(
            new byte[] { 0x08, 0x00, 0x84, 0x00, 0x00, 0x00, 0x00, 0x00 },
            WireBytes.Frame(new C2L_Request_Enter_Game()));
    }

    [Fact]
    public void Calc_len_counts_the_whole_frame_header_included()
    {
        var sn = new MsgSn(SnLen.SMALL_MSG_LEN);
        new C2S_Request_Enter_Gate { curGateID = 5 }.Sn(sn);

        // Eight header bytes plus one four-byte int. Sn has to run first, as the length depends on
        // what it wrote.
        Assert.Equal(12, sn.CalcLen());
        Assert.Equal(
            new byte[] { 0x0C, 0x00, 0x20, 0x01, 0x00, 0x00, 0x00, 0x00, 0x05, 0x00, 0x00, 0x00 },
            sn.GetMsg().ToArray());
    }

    /// <summary>
    /// Lengths and counts take four bytes. A string's length counts UTF-8 bytes and not characters,
    /// so two Chinese characters give 6. Numbers go low byte first: short -2 is FE FF, and 1.5f,
    /// 3FC00000 in hex, becomes 00 00 C0 3F.
    /// </summary>
    public static TheoryData<string, Action<MsgSn>, string> FieldEncodings => new()
    {
        { "string abc", sn => sn.Write("abc"), "03 00 00 00 61 62 63" },
        { "empty string", sn => sn.Write(""), "00 00 00 00" },
        { "two Chinese characters", sn => sn.Write("金币"), "06 00 00 00 E9 87 91 E5 B8 81" },
        { "empty list", sn => sn.Write(new List<int>()), "00 00 00 00" },
        { "empty map", sn => sn.Write(new Dictionary<int, int>()), "00 00 00 00" },
        { "list of ushort", sn => sn.Write(new List<ushort> { 1, 0xABCD }), "02 00 00 00 01 00 CD AB" },
        { "map int to int", sn => sn.Write(new Dictionary<int, int> { [3] = -1 }), "01 00 00 00 03 00 00 00 FF FF FF FF" },
        {
            "bool, short, float, long, Vector2Int",
            sn => sn.Write(true).Write((short)-2).Write(1.5f).Write(-3L).Write(new Vector2Int(1, -1)),
            "01 FE FF 00 00 C0 3F FD FF FF FF FF FF FF FF 01 00 00 00 FF FF FF FF"
        },
    };

    [Theory]
    [MemberData(nameof(FieldEncodings))]
    public void Field_encodings_are_little_endian_and_length_prefixed(string _, Action<MsgSn> write, string hex)
    {
        Assert.Equal(hex, Hex(WireBytes.Of(write)));
    }

    [Fact]
    public void Any_non_zero_byte_reads_as_true()
    {
        bool flag = false;
        WireBytes.Reader(0x05).Read(ref flag);
        Assert.True(flag);
    }

    [Fact]
    public void Reading_a_list_or_map_appends_to_what_it_already_holds()
    {
        var list = new List<int> { 7 };
        var map = new Dictionary<int, int> { [1] = 10 };
        MsgUsn usn = WireBytes.Reader(WireBytes.Of(sn => sn.Write(new List<int> { 8, 9 }).Write(new Dictionary<int, int> { [2] = 20 })));

        // Read fills the given collections without clearing them, so entries from before stay.
        usn.Read(list).Read(map);

        Assert.Equal([7, 8, 9], list);
        Assert.Equal(new Dictionary<int, int> { [1] = 10, [2] = 20 }, map);
    }

    [Fact]
    public void A_body_that_ends_early_is_logged_and_keeps_the_fields_read_before_the_break()
    {
        var sent = new S2C_Role_Map_Info { gateRecode = 4, curGateID = 5, curCengInd = 6, shiqi = 7, layerIDs = [1, 2, 3] };
        byte[] frame = WireBytes.Frame(sent);
        // Cut inside the layer list: the header, four ints, the count and one element survive.
        byte[] truncated = frame[..(MsgHead.HeadSize + 4 * 4 + 4 + 4 + 4)];
        List<string> log = CapturedLog.Begin();

        var received = new S2C_Role_Map_Info();
        received.Usn(WireBytes.BodyOf(truncated));

        Assert.Equal((4, 5, 6, 7), (received.gateRecode, received.curGateID, received.curCengInd, received.shiqi));
        // Elements are added as they are read, so the one before the cut stays although the sent
        // list had three.
        Assert.Equal([1], received.layerIDs);
        Assert.Equal(0, received.externParam.shakeShaiziNum);
        string line = Assert.Single(log);
        Assert.StartsWith("usn msg 253 error message = ", line);
    }

    /// <summary>
    /// The message starts with a string, followed by a list. FF FF FF FF is a length of -1; the
    /// second body has a string of length 0 and then a count of -2; the third announces 9 bytes but
    /// holds one.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenBodies => new()
    {
        { "negative string length", [0xFF, 0xFF, 0xFF, 0xFF] },
        { "negative list count", [0x00, 0x00, 0x00, 0x00, 0xFE, 0xFF, 0xFF, 0xFF] },
        { "string longer than the body", [0x09, 0x00, 0x00, 0x00, 0x61] },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public void Malformed_bodies_are_logged_not_thrown(string _, byte[] body)
    {
        List<string> log = CapturedLog.Begin();
        var msg = new S2C_RESPONSE_ROLE_RANK();
        msg.Usn(WireBytes.Reader(body));

        Assert.StartsWith("usn msg 604 error message = ", Assert.Single(log));
    }

    [Fact]
    public void A_duplicate_map_key_is_logged_and_keeps_the_first_entries()
    {
        // A count of 2, then the pairs 1 to 10 and 1 to 11. Reading stops at the repeated key,
        // when the first pair is already in the map.
        byte[] body = WireBytes.Of(sn => sn.Write(2).Write(1).Write(10).Write(1).Write(11));
        List<string> log = CapturedLog.Begin();

        var msg = new S2CD_Sync_Race_Infos();
        msg.Usn(WireBytes.Reader(body));

        Assert.Equal(new Dictionary<int, int> { [1] = 10 }, msg.raceInfos);
        Assert.StartsWith("usn msg 500 error message = ", Assert.Single(log));
    }

    [Fact]
    public void A_frame_longer_than_the_length_field_can_hold_is_refused()
    {
        // The string alone takes 4 + 65535 bytes, more than a two-byte length can express. Sn
        // still succeeds; the refusal comes from CalcLen.
        var msg = new C2S_Request_Login { account = new string('a', ushort.MaxValue) };
        var sn = new MsgSn(SnLen.SUPER_MSG_LEN);
        msg.Sn(sn);

        Assert.Throws<InvalidOperationException>(() => sn.CalcLen());
    }

    public static TheoryData<string, MsgHead> LargeFrames => new()
    {
        { "long strings", new C2S_Request_Login { account = new string('k', 3000), password = "天气" } },
        { "battle round of blocks", LargeRound() },
    };

    [Theory]
    [MemberData(nameof(LargeFrames))]
    public void Writers_that_outgrow_their_buffer_write_the_same_frame_as_one_that_fits(string _, MsgHead msg)
    {
        byte[] fits = msg.Encode(SnLen.POOLED_MSG_LEN).GetMsg().ToArray();
        // Has room for the header only, so the buffer must grow while the body is written and keep
        // the bytes already there. The pooled writer starts at 16 bytes for the same reason.
        var tiny = new MsgSn(MsgHead.HeadSize);
        msg.Sn(tiny);
        tiny.CalcLen();

        using var pooled = msg.EncodePooled(capacity: 16);

        Assert.True(pooled.Written.SequenceEqual(fits));
        Assert.True(tiny.Written.SequenceEqual(fits));
        Assert.Equal(fits.Length, pooled.msgLen);
    }

    [Fact]
    public void Frames_written_back_to_back_each_carry_their_own_length()
    {
        MsgHead first = LargeRound();
        MsgHead second = new C2S_Request_Enter_Gate { curGateID = 5 };
        var run = new MsgSn(MsgHead.HeadSize);
        // Each length belongs in its own frame's header, which for the second frame is not at the
        // start of the buffer.
        run.WriteFrame(first);
        run.WriteFrame(second);
        byte[] one = WireBytes.Frame(first), two = WireBytes.Frame(second);

        Assert.Equal([.. one, .. two], run.Written.ToArray());

        run.Clear();
        run.WriteFrame(second);
        Assert.Equal(two, run.Written.ToArray());
    }

    /// <summary>
    /// Builds a round with nested blocks: 40 end effects with one buff each, and 40 spells whose
    /// single effect holds two. Within a pass all three places share one buff object.
    /// </summary>
    private static S2C_Spell_Attack_Info LargeRound()
    {
        var round = new tagSpellEffect_Info { roundNo = 3, spellGrids = [1, 2, 3] };
        for (int i = 1; i <= 40; i++)
        {
            var buff = new tagBuff_Info { buffID = i, buffVal = -i, buffWhen = 3, isSelf = 1, target = i };
            round.mEndEffect.Add(new tagEffect_Round { speller = i, curHp = 100 * i, mBuff = [buff] });
            var effect = new tagEffect_Info { speller = i, target = i + 1, hurtVal = -i, isHit = 1, isCrit = (byte)(i % 2), mBuff = [buff, buff] };
            round.mSpellEffect.Add(new tagSpell_Info { skillID = 1000 + i, speller = i, mEffectInfo = [effect] });
        }

        return new S2C_Spell_Attack_Info { round = round };
    }

    [Fact]
    public void Reader_over_a_plain_stream_reads_like_one_over_a_buffer()
    {
        byte[] bytes = WireBytes.Of(sn => sn.Write("天气 ok").Write(new string('x', 300)).Write(-5));
        // The BufferedStream hides the MemoryStream, so the reader has to work through stream
        // calls and can't reach the byte array.
        var usn = new MsgUsn(new BinaryReader(new BufferedStream(new MemoryStream(bytes))));
        string a = "", b = "";
        int c = 0;

        usn.Read(ref a).Read(ref b).Read(ref c);

        Assert.Equal(("天气 ok", 300, -5), (a, b.Length, c));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Handing_out_the_stream_mid_body_positions_it_on_the_next_unread_byte(bool overBareArray)
    {
        byte[] body = WireBytes.Of(sn => sn.Write(1).Write(2).Write(3));
        MsgUsn usn = overBareArray ? new MsgUsn(body) : WireBytes.Reader(body);
        int a = 0, b = 0, c = 0;

        usn.Read(ref a);
        // One int has been read, so the position must be 4, and the reads that follow must carry
        // on from there.
        Assert.Equal(4, usn.getStream().Position);
        usn.Read(ref b).Read(ref c);

        Assert.Equal((1, 2, 3, 0L), (a, b, c, usn.Remaining));
    }

    /// <summary>
    /// Gives upper-case byte pairs with spaces between them, such as 03 00. Needs at least one
    /// byte, because Aggregate without a seed throws on an empty sequence.
    /// </summary>
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes).Chunk(2).Select(p => new string(p)).Aggregate((x, y) => x + " " + y);
}
