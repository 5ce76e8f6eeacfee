using System.Text.Json.Serialization;

namespace Game;

/// <summary>
/// The serializer gd.json and records.json were once read and written with, made at build time: the
/// reference the game's token reader and writer are held to. Kept out of the game, whose start-up scans its
/// types and would load the serializer's for it.
/// </summary>
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(RecordBook))]
internal sealed partial class GameDataJson : JsonSerializerContext;
