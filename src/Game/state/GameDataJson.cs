using System.Text.Json.Serialization;

namespace Game;

/// <summary>
/// The serializer gd.json and records.json were once read and written with, made at build time. The game
/// reads and writes them on the token reader and writer; this stays as the reference those are held to.
/// </summary>
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(RecordBook))]
internal sealed partial class GameDataJson : JsonSerializerContext;
