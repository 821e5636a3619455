using KelpMoa.Engine;

namespace KelpMoa.Tables.Tests.Fixtures;

/// <summary>Runs the stepped table load on a world's frames, as the loading screen does.</summary>
internal sealed class RoutineHost : Component;
