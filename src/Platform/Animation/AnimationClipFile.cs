/*
 * Turns a clip's JSON text into an AnimationClip, reporting the faults it checks for as an
 * AssetFileException that gives the file path and the place within it. Read handles the top level
 * and passes each entry of "curves" to ReadCurve, which reads the keys, builds the curve and then
 * tries it against the class it is to animate. That trial goes through AnimatedMembers, whose
 * cache keeps the compiled setters, so an Animator that later binds the clip finds them ready. The
 * class holds no state between reads.
 */
using System.Text.Json;

namespace Knotless.Platform;

/// <summary>
/// Reads "NAME.anim.json":
/// {"length": 0.3, "curves": [{"path": "", "component": "Node", "property": "LocalScale",
///   "interpolation": "smooth", "keys": [{"time": 0, "value": [0.6, 0.6, 1]}, {"time": 0.3, "value": [1, 1, 1]}]}]}.
/// "length" defaults to the last key's time; "interpolation" ("linear" or "smooth") may also be given per key,
/// for the stretch that starts at that key. Component classes and member paths are checked here so a typo
/// fails when the clip is read, naming the file and the curve.
/// </summary>
public static class AnimationClipFile
{
    /// <summary>
    /// AssetKinds registers Read under this suffix and splits a file name at its first dot, so
    /// "pop_in.anim.json" gives a clip, and hence an animator state, named "pop_in".
    /// </summary>
    public const string Suffix = "anim.json";

    public static AnimationClip Read(AssetSource source) => Read(source.Name, source.Path, source.ReadText());

    public static AnimationClip Read(string name, string path, string text)
    {
        var root = AssetJson.Parse(text, path);
        AssetJson.ExpectKeys(root, path, "the file", "length", "curves");
        if (!root.TryGetProperty("curves", out var curvesEl) || curvesEl.ValueKind != JsonValueKind.Array)
        {
            throw new AssetFileException($"{path}: a clip needs a \"curves\" array");
        }

        var curves = new List<AnimationCurve>();
        var index = 0;
        foreach (var c in curvesEl.EnumerateArray())
        {
            // The zero-based index goes into the error text, because a curve has no name of its
            // own.
            curves.Add(ReadCurve(c, path, $"curve {index++}"));
        }

        float length;
        if (root.TryGetProperty("length", out var lengthEl))
        {
            if (lengthEl.ValueKind != JsonValueKind.Number || !(lengthEl.GetSingle() >= 0))
            {
                throw new AssetFileException($"{path}: \"length\" must be a number of seconds, 0 or more");
            }

            length = lengthEl.GetSingle();
        }
        else
        {
            // The curve that ends last sets the length: curves ending at 0.3 and 0.5 give 0.5. Max
            // throws on an empty list, so a clip without curves gets 0 here.
            length = curves.Count == 0 ? 0 : curves.Max(c => c.LastKeyTime);
        }

        return new AnimationClip(name, length, curves);
    }

    private static AnimationCurve ReadCurve(JsonElement el, string path, string where)
    {
        AssetJson.ExpectKeys(el, path, where, "path", "component", "property", "interpolation", "keys");
        // In this method path is the file's path, used for messages; objectPath is the curve's own
        // "path", where an empty string means the animator's own object.
        var objectPath = OptionalString(el, "path", path, where) ?? "";
        var component = OptionalString(el, "component", path, where) ?? throw new AssetFileException($"{path}: {where} needs a \"component\"");
        var property = OptionalString(el, "property", path, where) ?? throw new AssetFileException($"{path}: {where} needs a \"property\"");
        where = $"{where} ({component}.{property})";
        // Read before the keys because each key without its own "interpolation" falls back to it.
        var defaultInterpolation = ReadInterpolation(el, KeyInterpolation.Linear, path, where);
        if (!el.TryGetProperty("keys", out var keysEl) || keysEl.ValueKind != JsonValueKind.Array || keysEl.GetArrayLength() == 0)
        {
            throw new AssetFileException($"{path}: {where} needs a non-empty \"keys\" array");
        }

        var keys = new List<Keyframe>();
        foreach (var k in keysEl.EnumerateArray())
        {
            // keys.Count is the number of keys already read, so it is also this key's index, as in
            // "curve 0 (Node.LocalScale) key 1".
            var kwhere = $"{where} key {keys.Count}";
            AssetJson.ExpectKeys(k, path, kwhere, "time", "value", "interpolation");
            if (!k.TryGetProperty("time", out var timeEl) || timeEl.ValueKind != JsonValueKind.Number)
            {
                throw new AssetFileException($"{path}: {kwhere} needs a \"time\" in seconds");
            }

            if (!k.TryGetProperty("value", out var valueEl))
            {
                throw new AssetFileException($"{path}: {kwhere} needs a \"value\"");
            }

            keys.Add(new Keyframe(timeEl.GetSingle(), ReadValues(valueEl, path, kwhere), ReadInterpolation(k, defaultInterpolation, path, kwhere)));
        }

        AnimationCurve curve;
        try
        {
            // The constructor refuses key times that do not strictly increase and keys whose value
            // counts differ from the first key's.
            curve = new AnimationCurve(objectPath, component, property, keys);
        }
        catch (ArgumentException ex)
        {
            // ArgumentException appends " (Parameter 'keys')" to its message; the split keeps only
            // the text before it, which is what a clip's author can use.
            throw new AssetFileException($"{path}: {where}: {ex.Message.Split(" (Parameter")[0]}");
        }

        var type = AnimatedMembers.ResolveTarget(component)
                   ?? throw new AssetFileException($"{path}: {where}: unknown component type \"{component}\"");
        // Needs the finished curve, since Arity comes from its first key. Two values on a Vector3
        // pass and drive only X and Y, while a single value on it is refused, as are four.
        if (AnimatedMembers.GetChannelWriters(type, property, curve.Arity, out var problem) is null)
        {
            throw new AssetFileException($"{path}: {where}: {problem}");
        }

        return curve;
    }

    private static float[] ReadValues(JsonElement el, string path, string where)
    {
        if (el.ValueKind == JsonValueKind.Number)
        {
            return [el.GetSingle()];
        }

        // Four is the largest channel count AnimatedMembers knows. A list of one number gives the
        // same arity as a bare number.
        if (el.ValueKind == JsonValueKind.Array && el.GetArrayLength() is > 0 and <= 4)
        {
            var values = new float[el.GetArrayLength()];
            var i = 0;
            foreach (var v in el.EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Number)
                {
                    throw new AssetFileException($"{path}: {where}: values are numbers");
                }

                values[i++] = v.GetSingle();
            }

            return values;
        }

        throw new AssetFileException($"{path}: {where}: \"value\" is a number or a list of 1 to 4 numbers");
    }

    private static KeyInterpolation ReadInterpolation(JsonElement el, KeyInterpolation fallback, string path, string where)
    {
        if (!el.TryGetProperty("interpolation", out var i))
        {
            return fallback;
        }

        // TryParse also accepts digits in text, so IsDefined is needed to refuse a number such as
        // "7" that matches no member.
        return i.ValueKind == JsonValueKind.String && Enum.TryParse<KeyInterpolation>(i.GetString(), ignoreCase: true, out var v) && Enum.IsDefined(v)
            ? v
            : throw new AssetFileException($"{path}: {where}: \"interpolation\" is \"linear\" or \"smooth\"");
    }

    private static string? OptionalString(JsonElement el, string key, string path, string where)
    {
        if (!el.TryGetProperty(key, out var v))
        {
            return null;
        }

        // Only an absent key counts as missing; a JSON null is present but not a string, so it
        // throws.
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new AssetFileException($"{path}: {where}: \"{key}\" is text");
    }
}
