using System.Text.Json.Serialization;

namespace Game;

/// <summary>The saved progress's serializer, made at build time so start-up reads gd.json without reflection.</summary>
[JsonSerializable(typeof(GameData))]
internal sealed partial class GameDataJson : JsonSerializerContext;
