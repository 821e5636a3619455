using KelpMoa.Protocol;

namespace KelpMoa.Fuzz;

/// <summary>
/// The client's side: the transport's frame splitter takes the pieces as its receive buffer would, and
/// every server message is read by its own class. A frame the splitter refuses ends the connection; a
/// body that breaks off is logged by the reader; nothing may throw.
/// </summary>
public sealed class ClientDecoding(MessageCatalog catalog)
{
    private readonly FrameSplitter _splitter = new();
    private readonly Dictionary<ushort, Func<MsgHead>> _makers = catalog.ClientTypes.ToDictionary(
        pair => pair.Key, pair => (Func<MsgHead>)(() => (MsgHead)Activator.CreateInstance(pair.Value)!));

    public long Frames { get; private set; }
    public long Read { get; private set; }
    public long Refused { get; private set; }

    public void Feed(FuzzInput input)
    {
        _splitter.Reset();
        int offset = 0;
        foreach (int piece in input.Pieces)
        {
            for (int left = piece; left > 0;)
            {
                var space = _splitter.FreeSpace;
                int count = Math.Min(left, space.Count);
                input.Bytes.AsSpan(offset, count).CopyTo(space);
                if (!_splitter.TryCommit(count, OnFrame, out _))
                {
                    Refused++;
                    return;
                }

                offset += count;
                left -= count;
            }
        }
    }

    private void OnFrame(MsgStruct frame)
    {
        Frames++;
        if (_makers.TryGetValue(frame.msgID, out var make))
        {
            make().Usn(frame.msgBody);
            Read++;
        }
    }
}
