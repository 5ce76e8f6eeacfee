using System.Text;
using System.Text.Json;

namespace Knotless.Platform;

/// <summary>
/// Reads a small JSON text field by field on the library's token reader and fails exactly as its serializer
/// does: the same exception type and message, path and position included, since those messages reach the
/// logs. The serializer's metadata, caches and code stay resident for the rest of a run once used; the files
/// read this way are a few lines long.
/// </summary>
/// <remarks>
/// Strict as the serializer's defaults are: no comments, no trailing commas, one value, names matched by case.
/// Value readers work on the token the reader stands on: <see cref="NextProperty"/> and
/// <see cref="NextElement"/> leave it on the value.
/// </remarks>
public ref struct JsonFieldReader
{
    /// <summary>Names holding any of these are written ['name'] in a path, not .name.</summary>
    private static readonly System.Buffers.SearchValues<char> NeedBrackets =
        System.Buffers.SearchValues.Create("\b\t\n\f\r \"'()./[\\]\u0085\u2028\u2029");

    private readonly ReadOnlySpan<byte> utf8;
    private readonly List<Step> path;
    private Utf8JsonReader reader;

    /// <summary>Starts on the text's first token.</summary>
    public JsonFieldReader(string text)
    {
        utf8 = Transcode(text);
        reader = new Utf8JsonReader(utf8);
        path = [];
        Read();
    }

    public readonly JsonTokenType TokenType => reader.TokenType;

    public readonly bool IsNull => reader.TokenType == JsonTokenType.Null;

    /// <summary>The name of the property <see cref="NextProperty"/> stands on.</summary>
    public readonly string Name => path[^1].Name!;

    /// <summary>Enters the object the reader stands on, which must be one, read as <paramref name="type"/>.</summary>
    public void StartObject(Type type) => Start(JsonTokenType.StartObject, new Step(type, Kind.Object));

    /// <summary>As <see cref="StartObject"/>, for an object of keys and values.</summary>
    public void StartDictionary(Type type) => Start(JsonTokenType.StartObject, new Step(type, Kind.Dictionary));

    /// <summary>Moves to the next property's value (its name in <see cref="Name"/>), or past the object's end.</summary>
    public bool NextProperty()
    {
        var step = path[^1];

        // An object's place is itself between its members; a dictionary's stays at its last key.
        if (step.Kind == Kind.Object)
        {
            path[^1] = step with { Name = null };
        }

        Read();
        if (reader.TokenType == JsonTokenType.EndObject)
        {
            // The root stays: what follows it is still placed at a root dictionary's last key.
            if (path.Count > 1)
            {
                path.RemoveAt(path.Count - 1);
            }

            return false;
        }

        string name;
        try
        {
            name = reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // A name of a lone escaped surrogate: no member of an object, and no string to be a key.
            throw Unconvertible(step.Kind == Kind.Object ? step.Type : typeof(string));
        }

        path[^1] = step with { Name = name };
        Read();
        return true;
    }

    /// <summary>Enters the array the reader stands on, which must be one, read as <paramref name="type"/>.</summary>
    public void StartArray(Type type) => Start(JsonTokenType.StartArray, new Step(type, Kind.Array) { Index = -1 });

    /// <summary>Moves to the next element, or past the array's end.</summary>
    public bool NextElement()
    {
        var step = path[^1];
        path[^1] = step with { Index = step.Index + 1 };
        Read();
        if (reader.TokenType == JsonTokenType.EndArray)
        {
            path.RemoveAt(path.Count - 1);
            return false;
        }

        return true;
    }

    /// <summary>Passes over the value the reader stands on, whatever it holds.</summary>
    public void Skip()
    {
        try
        {
            reader.Skip();
        }
        catch (JsonException ex)
        {
            throw WithPath(ex);
        }
    }

    public readonly int GetInt32() =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : throw Unconvertible(typeof(int));

    public readonly float GetSingle() =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value) ? value : throw Unconvertible(typeof(float));

    public readonly bool GetBoolean() => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Unconvertible(typeof(bool)),
    };

    /// <summary>The string the reader stands on; null for the literal null.</summary>
    public readonly string? GetString()
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw Unconvertible(typeof(string));
        }

        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            throw Unconvertible(typeof(string));
        }
    }

    /// <summary>Checks that nothing but white space follows the root value.</summary>
    public void End() => Read();

    /// <summary>The failure of a value that is not the <paramref name="type"/> expected here.</summary>
    public readonly JsonException Unconvertible(Type type)
    {
        var consumed = utf8[..(int)reader.BytesConsumed];
        var line = consumed.Count((byte)'\n');
        var inLine = consumed.Length - consumed.LastIndexOf((byte)'\n') - 1;
        var where = Path();
        return new JsonException(
            $"The JSON value could not be converted to {type}. Path: {where} | LineNumber: {line} | BytePositionInLine: {inLine}.",
            where,
            line,
            inLine);
    }

    private void Start(JsonTokenType token, Step step)
    {
        if (reader.TokenType != token)
        {
            throw Unconvertible(step.Type);
        }

        path.Add(step);
    }

    private void Read()
    {
        try
        {
            reader.Read();
        }
        catch (JsonException ex)
        {
            throw WithPath(ex);
        }
    }

    /// <summary>The token reader's own failure, its place in the text given as a path too.</summary>
    private readonly JsonException WithPath(JsonException ex)
    {
        var where = Path();
        var message = ex.Message;
        var at = message.LastIndexOf(" LineNumber: ", StringComparison.Ordinal);
        message = at >= 0 ? $"{message[..at]} Path: {where} |{message[at..]}" : $"{message} Path: {where}.";
        return new JsonException(message, where, ex.LineNumber, ex.BytePositionInLine, ex);
    }

    private readonly string Path()
    {
        var text = new StringBuilder("$");
        foreach (var step in path)
        {
            if (step.Kind == Kind.Array)
            {
                text.Append('[').Append(Math.Max(step.Index, 0)).Append(']');
            }
            else if (step.Name is { } name)
            {
                AppendName(text, name);
            }
        }

        return text.ToString();
    }

    private static void AppendName(StringBuilder text, string name)
    {
        if (name.AsSpan().IndexOfAny(NeedBrackets) < 0)
        {
            text.Append('.').Append(name);
            return;
        }

        text.Append("['").Append(name).Append("']");
    }

    private static byte[] Transcode(string text) => Encoding.UTF8.GetBytes(text);

    private enum Kind
    {
        Object,
        Dictionary,
        Array,
    }

    private readonly record struct Step(Type Type, Kind Kind)
    {
        public string? Name { get; init; }

        public int Index { get; init; }
    }
}
