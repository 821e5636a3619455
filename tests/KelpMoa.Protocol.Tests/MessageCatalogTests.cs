/*
 * Checks the message classes against the wire format and against the id table. The first test
 * fills an instance with seeded random values, encodes it through Sn, checks the header fields,
 * decodes the body through Usn and compares the two objects as rendered text. The other two tests
 * read the constants of MsgIDDefines by reflection and compare them with the ids the classes
 * report and with the range kept for additions.
 */
using System.Buffers.Binary;
using System.Reflection;
using KelpMoa.Protocol;

namespace KelpMoa.Protocol.Tests;

/// <summary>Every message class of the assembly, found by reflection so a new one cannot be left out.</summary>
public class MessageCatalogTests
{
    private static readonly Type[] _messageTypes = typeof(MsgHead).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(MsgHead)) && !t.IsAbstract)
        .OrderBy(t => t.Name)
        .ToArray();

    public static TheoryData<string> MessageNames => new(_messageTypes.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(MessageNames))]
    public void Every_message_round_trips_random_values_with_a_correct_header(string name)
    {
        // Cases carry only the class name, so Single fails if two message classes in different
        // namespaces share one.
        Type type = _messageTypes.Single(t => t.Name == name);
        List<string> log = CapturedLog.Begin();
        // One filling can leave a list empty or a bool at its default and so hide a field that Sn
        // and Usn both skip; twenty seeds make that unlikely.
        for (int seed = 1; seed <= 20; seed++)
        {
            var sent = (MsgHead)Activator.CreateInstance(type)!;
            new RandomMessageFiller(seed).Fill(sent);

            var sn = new MsgSn(SnLen.SMALL_MSG_LEN);
            sent.Sn(sn);
            ushort length = sn.CalcLen();
            byte[] frame = sn.GetMsg().ToArray();

            Assert.Equal(frame.Length, length);
            Assert.Equal(length, BinaryPrimitives.ReadUInt16LittleEndian(frame));
            Assert.Equal(sent.msgID, BinaryPrimitives.ReadUInt16LittleEndian(frame.AsSpan(2)));
            Assert.Equal(0u, BinaryPrimitives.ReadUInt32LittleEndian(frame.AsSpan(4)));

            var received = (MsgHead)Activator.CreateInstance(type)!;
            MsgUsn body = WireBytes.BodyOf(frame);
            received.Usn(body);

            Assert.Equal(RandomMessageFiller.Render(sent), RandomMessageFiller.Render(received));
            // Nothing may be left over: Usn has to consume just the bytes that Sn wrote.
            Assert.Equal(0, body.Remaining);
        }

        Assert.Empty(log);
    }

    [Fact]
    public void Every_message_id_has_exactly_one_class_except_the_unused_grade_award_answer()
    {
        ushort[] ids = typeof(MsgIDDefines).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (ushort)f.GetValue(null)!)
            .Where(id => id != MsgIDDefines.S2C_RESPONSE_GRADE_AWARD_ID)
            .Order()
            .ToArray();
        ushort[] classIds = _messageTypes
            .Select(t => ((MsgHead)Activator.CreateInstance(t)!).msgID)
            .Order()
            .ToArray();

        // Both arrays are sorted, so a missing class, an id without a constant and an id used
        // twice all show as a difference.
        Assert.Equal(ids, classIds);
    }

    [Fact]
    public void Messages_beyond_the_original_protocol_keep_to_their_own_id_range()
    {
        ushort[] ids = typeof(MsgIDDefines).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (ushort)f.GetValue(null)!)
            .ToArray();

        Assert.All(ids.Where(id => id > MsgIDDefines.S2C_RESPONSE_GRADE_AWARD_ID), id => Assert.InRange(id, 1000, 1099));
        Assert.Contains(MsgIDDefines.S2C_SERVER_NOTICE_ID, ids);
    }
}
