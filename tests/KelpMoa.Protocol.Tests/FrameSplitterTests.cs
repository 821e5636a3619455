/*
 * Checks how FrameSplitter cuts a stream of received bytes into messages, whatever the size of
 * each receive. Bytes are copied into FreeSpace and then announced with TryCommit, which passes
 * each complete frame to a callback and keeps an unfinished tail for the next call. A header with
 * an impossible length makes TryCommit return false with an error text and empties the buffer.
 */
using KelpMoa.Protocol;

namespace KelpMoa.Protocol.Tests;

public class FrameSplitterTests
{
    /// <summary>
    /// Collects the frames passed on. xUnit creates a new instance of the class for each test, so
    /// it starts empty.
    /// </summary>
    private readonly List<MsgStruct> _frames = [];

    [Fact]
    public void A_frame_fed_one_byte_at_a_time_is_passed_on_once_after_its_last_byte()
    {
        var splitter = new FrameSplitter();
        byte[] frame = WireBytes.Frame(new C2S_Request_Enter_Gate { curGateID = 77 });

        foreach (byte b in frame)
        {
            // Checked before each byte goes in, so a frame passed on before its twelfth byte fails
            // the test.
            Assert.Empty(_frames);
            Feed(splitter, [b]);
        }

        MsgStruct only = Assert.Single(_frames);
        var msg = new C2S_Request_Enter_Gate();
        msg.Usn(only.msgBody);
        Assert.Equal((12, MsgIDDefines.C2S_REQUEST_ENTER_GATE_ID, 77), (only.msgLen, only.msgID, msg.curGateID));
    }

    [Fact]
    public void Two_frames_and_the_start_of_a_third_in_one_receive_pass_on_two_and_keep_five_bytes()
    {
        var splitter = new FrameSplitter();
        byte[] header = WireBytes.Frame(new C2L_Request_Enter_Game());
        byte[] third = WireBytes.Frame(new S2CD_Update_Money { money = 9 });

        // Sends 8 + 12 + 5 bytes; the last five do not even complete a header.
        Feed(splitter, [.. header, .. WireBytes.Frame(new S2CD_Update_Money { money = 5 }), .. third[..5]]);

        Assert.Equal([132, 302], _frames.Select(f => (int)f.msgID));
        Assert.Equal(0, _frames[0].msgBody.Remaining);
        Assert.Equal(5, splitter.Buffered);

        Feed(splitter, third[5..]);
        Assert.Equal(3, _frames.Count);
        Assert.Equal(0, splitter.Buffered);
    }

    [Theory]
    [InlineData(7, "bad frame header: length 7 is below 8 (msg id 300)")]
    [InlineData(0, "bad frame header: length 0 is below 8 (msg id 300)")]
    [InlineData(65, "frame of 65 bytes (msg id 300) exceeds the 64-byte receive buffer")]
    public void A_header_that_cannot_be_framed_fails_and_drops_the_buffer(int length, string expected)
    {
        var splitter = new FrameSplitter(capacity: 64);
        // Bytes 2C 01 are id 300. Only ten bytes arrive, so length 65 is refused from the header
        // alone, without waiting for the rest.
        byte[] bytes = [(byte)length, 0, 0x2C, 0x01, 0, 0, 0, 0, 1, 2];
        bytes.CopyTo(splitter.FreeSpace.AsSpan());

        Assert.False(splitter.TryCommit(bytes.Length, _frames.Add, out string? error));
        Assert.Equal(expected, error);
        Assert.Equal(0, splitter.Buffered);
        Assert.Empty(_frames);
    }

    [Fact]
    public void A_frame_filling_the_whole_buffer_still_fits()
    {
        var splitter = new FrameSplitter(capacity: 64);
        byte[] frame = new byte[64];
        frame[0] = 64;

        Feed(splitter, frame);

        Assert.Equal(64, Assert.Single(_frames).msgLen);
    }

    private void Feed(FrameSplitter splitter, byte[] bytes)
    {
        // The copy must come before TryCommit, and the bytes must fit in the free space or CopyTo
        // throws.
        bytes.CopyTo(splitter.FreeSpace.AsSpan());
        Assert.True(splitter.TryCommit(bytes.Length, _frames.Add, out string? error), error);
    }
}
