using System.Text.Json.Serialization;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Storage;

/// <summary>
/// Reads role documents that earlier servers stored as JSON, generated at build time so that loading
/// such a role looks up no members by reflection.
/// </summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(RoleState))]
internal sealed partial class RoleJson : JsonSerializerContext;
