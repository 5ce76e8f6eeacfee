using System.Text.Json.Serialization;

namespace Game;

/// <summary>
/// The level file's serializer, made at build time: the first level of a run is read without the
/// reflection the runtime would otherwise do while the board's first frame waits.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Level))]
internal sealed partial class LevelJson : JsonSerializerContext;
