using System.Text.Json.Serialization;

namespace Game;

/// <summary>
/// The serializer level files were once read and written with, made at build time: the reference the
/// token reader and writer of <see cref="Level"/> are held to.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Level))]
internal sealed partial class LevelJson : JsonSerializerContext;
