/*
 * Turns level text into a Level and back by walking the JSON by hand, token by token. Reading goes
 * down one method per nesting level, from FromJson to ReadSegments to ReadSegment, and all three
 * advance the same reader, passed by ref. Writing mirrors that shape in WriteJson, which ToJson
 * hands to JsonText as a callback. Nulls at the level of the list or of a segment are kept in both
 * directions, so callers must expect them.
 */
using System.Text.Json;
using Knotless.Platform;

namespace Game;

/// <summary>
/// A level file: {"points":[[{"x":…,"y":…},{"x":…,"y":…}],…]}, one inner array per segment,
/// giving the solved drawing. Fields, not properties, carry the data, named as the files name them.
/// </summary>
public sealed class Level
{
    /// <summary>
    /// Null when the text has no such property or gives it as null; both cases are written back as
    /// {"points":null}.
    /// </summary>
    public List<List<PointVector>>? points;

    /// <summary>Reads a level text; throws <see cref="JsonException"/> when it is not JSON of this shape.</summary>
    public static Level? FromJson(string text)
    {
        var reader = new JsonFieldReader(text);
        Level? level = null;
        // A bare JSON null skips this block, so the result is null rather than an empty Level.
        if (!reader.IsNull)
        {
            reader.StartObject(typeof(Level));
            level = new Level();
            while (reader.NextProperty())
            {
                if (reader.Name == nameof(points))
                {
                    level.points = reader.IsNull ? null : ReadSegments(ref reader);
                }
                else
                {
                    reader.Skip();
                }
            }
        }

        reader.End();
        return level;
    }

    /// <summary>Compact text, as the editor writes it.</summary>
    public string ToJson() => JsonText.Write(WriteJson);

    private void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(nameof(points));
        if (points is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStartArray();
            foreach (var segment in points)
            {
                // A null segment keeps its place in the array, so the indexes of later segments
                // survive a round trip.
                if (segment is null)
                {
                    writer.WriteNullValue();
                    continue;
                }

                writer.WriteStartArray();
                foreach (var point in segment)
                {
                    writer.WriteStartObject();
                    // Utf8JsonWriter throws ArgumentException for NaN or infinity, so coordinates
                    // must be finite before saving.
                    writer.WriteNumber(nameof(PointVector.x), point.x);
                    writer.WriteNumber(nameof(PointVector.y), point.y);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
            }

            writer.WriteEndArray();
        }

        writer.WriteEndObject();
    }

    private static List<List<PointVector>> ReadSegments(ref JsonFieldReader reader)
    {
        reader.StartArray(typeof(List<List<PointVector>>));
        var segments = new List<List<PointVector>>();
        while (reader.NextElement())
        {
            // The null-forgiving operator lets a null entry into a list whose element type says
            // otherwise.
            segments.Add((reader.IsNull ? null : ReadSegment(ref reader))!);
        }

        return segments;
    }

    /// <summary>
    /// Takes as many points as the array holds; the count is not checked here.
    /// </summary>
    private static List<PointVector> ReadSegment(ref JsonFieldReader reader)
    {
        reader.StartArray(typeof(List<PointVector>));
        var segment = new List<PointVector>();
        while (reader.NextElement())
        {
            reader.StartObject(typeof(PointVector));
            // A coordinate absent from the object stays 0, so {"x":3} gives (3, 0); if a name
            // repeats, the last value wins.
            var point = default(PointVector);
            while (reader.NextProperty())
            {
                switch (reader.Name)
                {
                    case nameof(PointVector.x):
                        point.x = reader.GetSingle();
                        break;
                    case nameof(PointVector.y):
                        point.y = reader.GetSingle();
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }

            segment.Add(point);
        }

        return segment;
    }
}
