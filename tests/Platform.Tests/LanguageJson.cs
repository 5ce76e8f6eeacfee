using System.Text.Json.Serialization;

namespace Knotless.Platform.Tests;

/// <summary>The serializer language tables were once read with: the reference their reader is held to.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class LanguageJson : JsonSerializerContext;
