namespace KelpMoa.Server.Net;

/// <summary>Input that breaks the framing or the message layout; the session that sent it is closed.</summary>
public sealed class FrameException(string message) : Exception(message);
