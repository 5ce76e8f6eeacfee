using System.Text.Json.Serialization;

namespace Knotless.Platform;

/// <summary>The language tables' reader, made at build time: the game then never builds the reflection serializer.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class LanguageJson : JsonSerializerContext;
