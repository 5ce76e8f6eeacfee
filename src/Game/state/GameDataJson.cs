using System.Text.Json.Serialization;

namespace Game;

/// <summary>
/// The serializer of what the game saves, gd.json and records.json, made at build time so start-up reads them
/// without reflection.
/// </summary>
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(RecordBook))]
internal sealed partial class GameDataJson : JsonSerializerContext;
