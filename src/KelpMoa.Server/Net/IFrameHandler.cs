namespace KelpMoa.Server.Net;

/// <summary>What a session hands its frames to, one at a time, in arrival order.</summary>
public interface IFrameHandler
{
    /// <summary>Handles one frame. Throwing <see cref="FrameException"/> closes the session.</summary>
    ValueTask HandleFrameAsync(Session session, ushort msgId, byte[] body);

    /// <summary>Called once when the session has ended, whatever the reason.</summary>
    void OnSessionClosed(Session session);
}
