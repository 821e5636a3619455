using System.Text.Json.Serialization;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Storage;

/// <summary>
/// The role document's serialiser, generated at build time: it writes the very JSON the reflection
/// serialiser writes, without looking up members and pushing a frame for every object on each save.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(RoleState))]
internal sealed partial class RoleJson : JsonSerializerContext;
