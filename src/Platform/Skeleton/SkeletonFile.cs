/*
 * Turns the JSON text of a skeleton into a SkeletonData, refusing the mistakes it checks for with
 * an AssetFileException that starts with the source's path. Read parses the root and drives one
 * Reader in a fixed order: bones, then slots, then animations, because each stage turns names into
 * indices of the lists built before it. Slots and timelines keep those indices instead of names,
 * so the lists must stay in the order they were read. The skeleton is returned only after the
 * whole file has been read without an exception.
 */
using System.Numerics;
using System.Text.Json;

namespace Knotless.Platform;

/// <summary>
/// Reads "NAME.skeleton.json":
/// {"bones": [{"name": "root"}, {"name": "head", "parent": "root", "position": [0, 60], "rotation": 0, "scale": [1, 1]}],
///  "slots": [{"name": "face", "bone": "head", "shape": "Circle", "size": [50, 50], "offset": [0, 0], "rotation": 0,
///             "fill": "#FFD34D", "outline": "#5A3A00", "outlineWidth": 3, "cornerRadius": 0, "color": [1, 1, 1, 1]}
///            or {"name": "badge", "bone": "head", "sprite": "point_normal", "size": [20, 20]}],
///  "animations": {"wave": {"duration": 1, "bones": {"head": {"rotate": [{"time": 0, "value": 0}, {"time": 0.5, "value": 15}],
///                 "translate": [{"time": 0, "value": [0, 0]}], "scale": [{"time": 0, "value": [1, 1]}]}},
///                 "slots": {"face": {"color": [{"time": 0, "value": "#FFFFFF00"}, {"time": 0.3, "value": "#FFFFFF"}]}}}}}.
/// Bones come after their parents; slots draw in their order. Rotation is in degrees counter-clockwise and,
/// like translation, is added to the setup pose; scale multiplies it; a slot's colour key replaces its colour.
/// An animation lasts until its last key unless "duration" says longer. Every mistake names the file and the item.
/// </summary>
public static class SkeletonFile
{
    public const string Suffix = "skeleton.json";

    public static SkeletonData Read(AssetSource source)
    {
        var root = AssetJson.Parse(source);
        AssetJson.ExpectKeys(source, root, "bones", "slots", "animations");
        var reader = new Reader(source);
        // "bones" and "slots" must be present, though either may be an empty array; "animations"
        // may be left out.
        var bones = reader.Bones(Required(source, root, "bones", JsonValueKind.Array, "the file"));
        var slots = reader.Slots(Required(source, root, "slots", JsonValueKind.Array, "the file"), bones);
        // A skeleton without animations, made so that Animation can look up names through FindBone
        // and FindSlot; the returned one is built from the same two arrays.
        var posed = new SkeletonData(source.Name, bones, slots, []);
        var animations = new List<SkeletonAnimation>();
        if (root.TryGetProperty("animations", out var anims))
        {
            Expect(source, anims, JsonValueKind.Object, "\"animations\"");
            foreach (var a in anims.EnumerateObject())
            {
                animations.Add(reader.Animation(a.Name, a.Value, posed));
            }
        }

        return new SkeletonData(source.Name, bones, slots, [.. animations]);
    }

    /// <summary>
    /// Checks presence first and kind second, so a missing key and a wrong kind get different
    /// messages. The text in where ends up inside both, as in: the file needs "bones".
    /// </summary>
    private static JsonElement Required(AssetSource source, JsonElement el, string key, JsonValueKind kind, string where)
    {
        if (!el.TryGetProperty(key, out var value))
        {
            throw new AssetFileException($"{source.Path}: {where} needs \"{key}\"");
        }

        Expect(source, value, kind, $"\"{key}\" of {where}");
        return value;
    }

    /// <summary>
    /// The message words every kind other than Array and Object as "a string", so a call with a
    /// further kind needs its own wording here.
    /// </summary>
    private static void Expect(AssetSource source, JsonElement el, JsonValueKind kind, string what)
    {
        if (el.ValueKind != kind)
        {
            throw new AssetFileException($"{source.Path}: {what} must be {(kind == JsonValueKind.Array ? "an array" : kind == JsonValueKind.Object ? "an object" : "a string")}");
        }
    }

    /// <summary>
    /// Holds just the source, which gives its helpers the path for messages and the resolver for
    /// sprites; what one stage learns reaches the next through parameters.
    /// </summary>
    private sealed class Reader(AssetSource source)
    {
        /// <summary>
        /// Builds the bones in file order. A parent is searched for among the bones already added,
        /// so its index is smaller than its child's and the hierarchy cannot contain a loop.
        /// </summary>
        public SkeletonData.BoneData[] Bones(JsonElement list)
        {
            var bones = new List<SkeletonData.BoneData>();
            foreach (var b in list.EnumerateArray())
            {
                AssetJson.ExpectKeys(source, b, "name", "parent", "position", "rotation", "scale");
                // A bone without a name is reported by its zero-based place: "bone 2" is the third
                // in the list.
                var name = Name(b, $"bone {bones.Count}");
                // Parents, slots and animations refer to bones by name, so a second bone of the
                // same name could not be reached.
                if (bones.Exists(x => x.Name == name))
                {
                    throw Fail($"bone \"{name}\" is named twice");
                }

                // -1 marks a root and stays when "parent" is absent; more than one root is
                // accepted.
                var parent = -1;
                if (b.TryGetProperty("parent", out var p))
                {
                    var parentName = p.GetString();
                    // With root and head already read, "root" gives 0 and "head" gives 1. A bone
                    // that names itself or a later one gives -1 and is refused, since it is not in
                    // the list yet.
                    parent = bones.FindIndex(x => x.Name == parentName);
                    if (parent < 0)
                    {
                        throw Fail($"bone \"{name}\": its parent \"{parentName}\" must be a bone listed before it");
                    }
                }

                bones.Add(new SkeletonData.BoneData(
                    name,
                    parent,
                    Vector(b, "position", Vector2.Zero, name),
                    Number(b, "rotation", 0, name),
                    Vector(b, "scale", Vector2.One, name)));
            }

            return [.. bones];
        }

        /// <summary>
        /// Keeps the file's order, which is the drawing order, and stores each bone as an index
        /// into the given array.
        /// </summary>
        public SkeletonData.SlotData[] Slots(JsonElement list, SkeletonData.BoneData[] bones)
        {
            var slots = new List<SkeletonData.SlotData>();
            foreach (var s in list.EnumerateArray())
            {
                AssetJson.ExpectKeys(source, s, "name", "bone", "color", "shape", "sprite", "offset", "size", "rotation", "fill", "outline", "outlineWidth", "cornerRadius");
                var name = Name(s, $"slot {slots.Count}");
                // A missing "bone" and an unknown name both end as -1, so one message serves both.
                var bone = s.TryGetProperty("bone", out var boneEl) ? Array.FindIndex(bones, b => b.Name == boneEl.GetString()) : -1;
                if (bone < 0)
                {
                    throw Fail($"slot \"{name}\" needs \"bone\", the name of one of the bones");
                }

                var shape = ShapeKind.Rectangle;
                // TryParse also accepts numbers written as text, so IsDefined is needed to refuse
                // a number that matches no shape. Case counts, and an absent "shape" leaves the
                // rectangle set above.
                if (s.TryGetProperty("shape", out var shapeEl) &&
                    (!Enum.TryParse(shapeEl.GetString(), ignoreCase: false, out shape) || !Enum.IsDefined(shape)))
                {
                    throw Fail($"slot \"{name}\": \"shape\" must be one of {string.Join(", ", Enum.GetNames<ShapeKind>())}");
                }

                Sprite? sprite = null;
                if (s.TryGetProperty("sprite", out var spriteEl))
                {
                    var spriteName = spriteEl.GetString() ?? "";
                    // A result that is null or not a Sprite fails here, at loading, so a null
                    // sprite in the attachment means that the slot named none.
                    sprite = source.Resolver.Find(spriteName, typeof(Sprite)) as Sprite
                             ?? throw Fail($"slot \"{name}\": no sprite called \"{spriteName}\"");
                }

                // Zero passes the check below, and a slot without "size" gets 10 by 10.
                var size = Vector(s, "size", new Vector2(10, 10), name);
                if (size.X < 0 || size.Y < 0)
                {
                    throw Fail($"slot \"{name}\": \"size\" must not be negative");
                }

                // Slots that leave these keys out get a white fill, a clear outline of width 0,
                // and no offset or turn.
                var attachment = new SkeletonData.Attachment(
                    shape,
                    sprite,
                    Vector(s, "offset", Vector2.Zero, name),
                    size,
                    Number(s, "rotation", 0, name),
                    Number(s, "cornerRadius", 0, name),
                    ColorOf(s, "fill", Color.White),
                    ColorOf(s, "outline", Color.Clear),
                    Number(s, "outlineWidth", 0, name));
                // This colour is the slot's setup colour, the one a colour timeline replaces; fill
                // and outline belong to the attachment and are not animated.
                slots.Add(new SkeletonData.SlotData(name, bone, ColorOf(s, "color", Color.White), attachment));
            }

            return [.. slots];
        }

        /// <summary>
        /// Flattens the bone and slot groups into one list of timelines, each carrying its channel
        /// and the index it acts on. The names are looked up in data, whose bones and slots must
        /// already be complete.
        /// </summary>
        public SkeletonAnimation Animation(string name, JsonElement a, SkeletonData data)
        {
            AssetJson.ExpectKeys(source, a, "duration", "bones", "slots");
            var timelines = new List<SkeletonAnimation.Timeline>();
            if (a.TryGetProperty("bones", out var bones))
            {
                Expect(source, bones, JsonValueKind.Object, $"\"bones\" of animation \"{name}\"");
                foreach (var b in bones.EnumerateObject())
                {
                    var bone = data.FindBone(b.Name);
                    if (bone < 0)
                    {
                        throw Fail($"animation \"{name}\": no bone called \"{b.Name}\"");
                    }

                    AssetJson.ExpectKeys(source, b.Value, "rotate", "translate", "scale");
                    foreach (var channel in b.Value.EnumerateObject())
                    {
                        // The last arm takes whatever name is left as scale, so this switch relies
                        // on the key list given to ExpectKeys just above. A new channel has to be
                        // added in both places.
                        var kind = channel.Name switch
                        {
                            "rotate" => SkeletonChannel.Rotate,
                            "translate" => SkeletonChannel.Translate,
                            _ => SkeletonChannel.Scale,
                        };
                        timelines.Add(Timeline(kind, bone, channel.Value, $"animation \"{name}\", bone \"{b.Name}\", \"{channel.Name}\""));
                    }
                }
            }

            if (a.TryGetProperty("slots", out var slots))
            {
                Expect(source, slots, JsonValueKind.Object, $"\"slots\" of animation \"{name}\"");
                foreach (var s in slots.EnumerateObject())
                {
                    var slot = data.FindSlot(s.Name);
                    if (slot < 0)
                    {
                        throw Fail($"animation \"{name}\": no slot called \"{s.Name}\"");
                    }

                    AssetJson.ExpectKeys(source, s.Value, "color");
                    timelines.Add(Timeline(SkeletonChannel.Color, slot, s.Value.GetProperty("color"), $"animation \"{name}\", slot \"{s.Name}\", \"color\""));
                }
            }

            // Max throws on an empty sequence of floats, so an animation without timelines takes
            // 0.
            var last = timelines.Count == 0 ? 0 : timelines.Max(t => t.LastTime);
            var duration = a.TryGetProperty("duration", out var d) ? AssetJson.ReadNumber(source, d, "duration") : last;
            // With last keys at 0.5 and 0.3, last is 0.5: a "duration" of 1 holds the final values
            // for the remaining half second, 0.4 is refused, and leaving it out gives 0.5.
            if (duration < last)
            {
                throw Fail($"animation \"{name}\": \"duration\" is shorter than its last key");
            }

            return new SkeletonAnimation(name, duration, [.. timelines]);
        }

        /// <summary>
        /// Packs the keys into two flat arrays, with width values for each time, which is the
        /// layout the Timeline constructor checks. Two translate keys give 2 times and 4 values,
        /// and key i starts at i * 2.
        /// </summary>
        private SkeletonAnimation.Timeline Timeline(SkeletonChannel channel, int target, JsonElement keys, string where)
        {
            // An empty list is refused here because the Timeline constructor would throw too, but
            // without naming the file or the item.
            if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            {
                throw Fail($"{where} must be a list of keys");
            }

            var width = SkeletonAnimation.Timeline.Width(channel);
            var times = new List<float>();
            var values = new List<float>();
            foreach (var key in keys.EnumerateArray())
            {
                AssetJson.ExpectKeys(source, key, "time", "value");
                if (!key.TryGetProperty("time", out var timeEl) || !key.TryGetProperty("value", out var valueEl))
                {
                    throw Fail($"{where}: every key needs \"time\" and \"value\"");
                }

                var time = AssetJson.ReadNumber(source, timeEl, "time");
                // Times must strictly increase because Timeline.Apply searches them by halving and
                // divides by the gap between neighbours. Times 0, 0.5, 0.5 fail at the third key,
                // where that gap would be 0.
                if (time < 0 || (times.Count > 0 && time <= times[^1]))
                {
                    throw Fail($"{where}: key times must start at 0 or later and increase");
                }

                times.Add(time);
                // The width decides the form of the value: a number for 1, [x, y] for 2 and a
                // colour for 4. Components go in the order in which Timeline.Apply reads them
                // back.
                switch (width)
                {
                    case 1:
                        values.Add(AssetJson.ReadNumber(source, valueEl, "value"));
                        break;
                    case 2:
                        var v = VectorOf(valueEl, where);
                        values.Add(v.X);
                        values.Add(v.Y);
                        break;
                    default:
                        var c = AssetJson.ReadColor(source, valueEl, "value");
                        values.AddRange([c.R, c.G, c.B, c.A]);
                        break;
                }
            }

            return new SkeletonAnimation.Timeline(channel, target, [.. times], [.. values]);
        }

        /// <summary>
        /// The kind is tested before GetString, which throws its own exception on a number or an
        /// object. The text in what identifies the item by its place, as there is no name to quote
        /// yet.
        /// </summary>
        private string Name(JsonElement el, string what)
        {
            if (!el.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
            {
                throw Fail($"{what} needs a \"name\"");
            }

            return n.GetString()!;
        }

        /// <summary>
        /// The label passed on lacks its outer quotes, as in rotation" of "head, unlike the fully
        /// quoted one in Vector.
        /// </summary>
        private float Number(JsonElement el, string key, float fallback, string owner) =>
            el.TryGetProperty(key, out var v) ? AssetJson.ReadNumber(source, v, $"{key}\" of \"{owner}") : fallback;

        /// <summary>
        /// The fallback stands in for an absent key only; a value that is present but malformed,
        /// null included, is an error.
        /// </summary>
        private Vector2 Vector(JsonElement el, string key, Vector2 fallback, string owner) =>
            el.TryGetProperty(key, out var v) ? VectorOf(v, $"\"{key}\" of \"{owner}\"") : fallback;

        /// <summary>
        /// The order of the tests matters: GetArrayLength throws on anything but an array, and the
        /// elements can be indexed only once the length is known to be 2.
        /// </summary>
        private Vector2 VectorOf(JsonElement v, string where)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 ||
                v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            {
                throw Fail($"{where} must be [x, y]");
            }

            return new Vector2(v[0].GetSingle(), v[1].GetSingle());
        }

        private Color ColorOf(JsonElement el, string key, Color fallback) =>
            el.TryGetProperty(key, out var v) ? AssetJson.ReadColor(source, v, key) : fallback;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write throw themselves; that
        /// lets it follow ?? and shows the compiler that the path ends there.
        /// </summary>
        private AssetFileException Fail(string message) => new($"{source.Path}: {message}");
    }
}
