namespace KelpMoa.Server.Net;

/// <summary>One whole frame as received: its message id and its body.</summary>
public readonly record struct ReceivedFrame(ushort MsgId, byte[] Body);

/// <summary>What a session hands its frames to, in arrival order.</summary>
public interface IFrameHandler
{
    /// <summary>Handles one frame. Throwing <see cref="FrameException"/> closes the session.</summary>
    ValueTask HandleFrameAsync(Session session, ushort msgId, byte[] body);

    /// <summary>
    /// Handles the frames that had all arrived when the session looked, in order; a handler may commit
    /// and answer them together. Throwing <see cref="FrameException"/> closes the session.
    /// </summary>
    async ValueTask HandleFramesAsync(Session session, IReadOnlyList<ReceivedFrame> frames)
    {
        foreach (var frame in frames)
        {
            if (session.IsClosed || session.IsDraining)
            {
                return;
            }

            await HandleFrameAsync(session, frame.MsgId, frame.Body);
        }
    }

    /// <summary>Called once when the session has ended, whatever the reason.</summary>
    void OnSessionClosed(Session session);
}
