using KelpMoa.Engine;

namespace KelpMoa.Autoplay;

/// <summary>One thing the bot does with its finger, or a pause; every step is carried out through hit testing.</summary>
public abstract record BotStep(string Why);

/// <summary>Press and release on an object: at its centre, or at <paramref name="At"/> (a screen point inside it).</summary>
public sealed record TapStep(GameObject Target, string Why, System.Numerics.Vector2? At = null) : BotStep(Why);

/// <summary>Press on one object, move onto another over a few frames and release there.</summary>
public sealed record DragStep(GameObject From, GameObject To, string Why) : BotStep(Why);

/// <summary>Let game time pass before looking again (an animation, a server answer).</summary>
public sealed record WaitStep(float Seconds, string Why) : BotStep(Why);
