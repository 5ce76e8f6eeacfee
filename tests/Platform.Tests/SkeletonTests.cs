/*
 * Checks skeleton files and their playback: bone poses, keyed motion, track layering, completion
 * events, drawing and refused files. Show turns the Arm text into skeleton data through Read and
 * puts it on an object in the middle of a 720 × 1280 screen. The tests then step the world and
 * compare bone positions, slot colours or draw commands with values worked out by hand from Arm.
 * Those numbers depend on each other, so a change to Arm alters the expectations in many tests.
 */
using System.Numerics;
using System.Text;

namespace Knotless.Platform.Tests;

public sealed class SkeletonTests : IDisposable
{
    // An arm turned a quarter to the left off the root, a hand stretched along it; "spin" turns the arm back
    // and fades the body over a second, "grow" stretches the hand over half a second.
    private const string Arm = """
        {
          "bones": [
            {"name": "root"},
            {"name": "arm", "parent": "root", "position": [10, 0], "rotation": 90},
            {"name": "hand", "parent": "arm", "position": [20, 0], "scale": [2, 1]}
          ],
          "slots": [
            {"name": "body", "bone": "root", "shape": "Rectangle", "size": [40, 60], "fill": "#FF0000"},
            {"name": "glove", "bone": "hand", "shape": "Circle", "size": [10, 10], "offset": [5, 0], "color": [1, 1, 1, 0.5]},
            {"name": "hidden", "bone": "arm", "size": [4, 4], "color": [1, 1, 1, 0]}
          ],
          "animations": {
            "spin": {
              "bones": {"arm": {"rotate": [{"time": 0, "value": 0}, {"time": 1, "value": -90}],
                                "translate": [{"time": 0, "value": [0, 0]}, {"time": 1, "value": [0, 10]}]}},
              "slots": {"body": {"color": [{"time": 0, "value": "#FFFFFF"}, {"time": 1, "value": "#FFFFFF00"}]}}
            },
            "grow": {"duration": 0.5, "bones": {"hand": {"scale": [{"time": 0, "value": [1, 1]}, {"time": 0.5, "value": [3, 1]}]}}}
          }
        }
        """;

    private readonly TestWorld w = new();
    /// <summary>
    /// Filled by the handler that Show adds, in the order the completions arrive, so tests can
    /// compare both order and count.
    /// </summary>
    private readonly List<(int Track, string Name)> completions = [];

    public void Dispose() => w.Dispose();

    private static SkeletonData Read(string json) =>
        SkeletonFile.Read(new AssetSource("arm", "arm.skeleton.json", () => new MemoryStream(Encoding.UTF8.GetBytes(json)), ContentLibrary.Current));

    /// <summary>
    /// Builds the object while it is inactive, so that the data and starting animation are in place
    /// when it is activated. The handler is added straight afterwards, before any step, so no
    /// completion is missed.
    /// </summary>
    private SkeletonGraphic Show(string starting = "", bool loop = false)
    {
        var canvas = UITestScenes.Canvas();
        var o = UITestScenes.Child(canvas, "Hero", Vector2.Zero, new Vector2(200, 200));
        o.SetActive(false);
        var g = o.AddComponent<SkeletonGraphic>();
        g.skeletonData = Read(Arm);
        g.startingAnimation = starting;
        g.startingLoop = loop;
        o.SetActive(true);
        g.AnimationState.Complete += e => completions.Add((e.TrackIndex, e.Animation.Name));
        return g;
    }

    /// <summary>
    /// Allows for rounding up to 0.001, and fails on null, which is what BonePosition gives for an
    /// unknown bone.
    /// </summary>
    private static void Near(Vector2 expected, Vector2? actual) => Assert.True(actual is { } a && Vector2.Distance(expected, a) < 1e-3f, $"{expected} ≠ {actual}");

    [Fact]
    public void Bones_follow_their_parents_from_the_setup_pose()
    {
        var g = Show();

        Near(new Vector2(0, 0), g.BonePosition("root"));
        Near(new Vector2(10, 0), g.BonePosition("arm"));
        // The hand is 20 along the arm, and the arm is turned 90°, so it lies 20 above the arm's
        // (10, 0).
        Near(new Vector2(10, 20), g.BonePosition("hand"));
        Assert.Null(g.BonePosition("tail"));
    }

    [Fact]
    public void Keys_turn_move_and_recolour_between_their_times()
    {
        var g = Show("spin", loop: false);

        w.StepSeconds(0.5f);

        var half = MathF.Sqrt(2) * 10;
        // Keys add to the setup pose. Halfway, the arm is at (10, 0) + (0, 5) and turned 90 - 45 =
        // 45°, so the hand lies 20 × cos 45° ≈ 14.14 further along both axes.
        Near(new Vector2(10 + half, 5 + half), g.BonePosition("hand"));
        Assert.Equal(0.5f, g.SlotColor("body")!.Value.A, 3);

        w.StepSeconds(1);
        // Past the last key the end is held: the arm is at (10, 10) and turned 90 - 90 = 0°, which
        // puts the hand 20 to its right.
        Near(new Vector2(30, 10), g.BonePosition("hand"));
        Assert.Equal(0f, g.SlotColor("body")!.Value.A, 3);
    }

    [Fact]
    public void A_looping_animation_completes_every_cycle_and_one_played_once_completes_once_and_holds_its_end()
    {
        var g = Show("grow", loop: true);
        w.StepSeconds(1.5f);
        // 1.5 s holds three cycles of 0.5 s.
        Assert.Equal([(0, "grow"), (0, "grow"), (0, "grow")], completions);

        completions.Clear();
        g.AnimationState.SetAnimation(0, "spin", false);
        w.StepSeconds(2.5f);
        Assert.Equal([(0, "spin")], completions);
        Near(new Vector2(30, 10), g.BonePosition("hand"));
    }

    [Fact]
    public void Tracks_layer_in_order_and_each_reports_its_own_completions()
    {
        w.Backend.BuildDrawList = true;
        var g = Show("spin", loop: true);
        g.AnimationState.SetAnimation(1, "grow", false);

        // Halfway through the spin the arm points up and to the right; the grown hand is six times as wide along it.
        w.StepSeconds(0.5f);
        // Slots draw in order and the hidden one draws nothing, so the last shape is the glove.
        var glove = w.Backend.LastFrame.Commands.Last(c => c.Kind == DrawKind.Shape);
        Assert.Equal(45f, glove.Rotation, 3);
        // Scale keys multiply the setup scale: 10 × 2 × 3 = 60. Min and Max describe the box
        // before rotation, which is why the 45° turn doesn't change its size.
        Near(new Vector2(60, 10), glove.Max - glove.Min);

        w.StepSeconds(0.5f);
        // "grow" ends after 0.5 s and "spin" after 1 s, so the higher track reports first. "grow"
        // isn't looped and doesn't report again.
        Assert.Equal([(1, "grow"), (0, "spin")], completions);
        g.AnimationState.ClearTrack(1);
        w.Step();
        Assert.Null(g.AnimationState.GetCurrent(1));
        glove = w.Backend.LastFrame.Commands.Last(c => c.Kind == DrawKind.Shape);
        // With the track cleared the hand falls back to its setup scale: 10 × 2 = 20.
        Near(new Vector2(20, 10), glove.Max - glove.Min);
    }

    [Fact]
    public void A_missing_animation_is_logged_once_and_changes_nothing()
    {
        var g = Show("grow", loop: true);
        var playing = g.AnimationState.GetCurrent(0);

        Assert.Null(g.AnimationState.SetAnimation(0, "dance", true));
        Assert.Null(g.AnimationState.SetAnimation(0, "dance", false));

        // Two failed requests for the same name must leave one error in the log, even though they
        // differ in looping.
        Assert.Single(w.Errors, e => e.Contains("\"dance\"", StringComparison.Ordinal));
        Assert.Same(playing, g.AnimationState.GetCurrent(0));
        Assert.Equal("grow", playing!.Animation.Name);
    }

    [Fact]
    public void Each_slot_draws_its_picture_on_its_bone_in_slot_order_and_an_invisible_one_not_at_all()
    {
        w.Backend.BuildDrawList = true;
        Show();
        w.Step();

        var shapes = w.Backend.LastFrame.Commands.Where(c => c.Kind == DrawKind.Shape).ToList();
        // Arm has three slots, but "hidden" has an alpha of 0 and is left out.
        Assert.Equal(2, shapes.Count);
        var (body, glove) = (shapes[0], shapes[1]);
        Assert.Equal((ShapeKind.Rectangle, new Vector2(340, 610), new Vector2(380, 670), Color.Red), (body.Shape, body.Min, body.Max, body.ColorA));
        Assert.Equal(ShapeKind.Circle, glove.Shape);
        // The offset of 5 is doubled by the hand's scale and points upwards with the arm, so the
        // centre is 20 + 10 = 30 above the arm: (360 + 10, 640 + 30).
        Near(new Vector2(370, 670), (glove.Min + glove.Max) / 2);
        Near(new Vector2(20, 10), glove.Max - glove.Min);
        Assert.Equal(90f, glove.Rotation, 3);
        Assert.Equal(0.5f, glove.ColorA.A, 3);
    }

    [Fact]
    public void A_steady_loop_allocates_nothing()
    {
        Show("grow", loop: true);
        // Room is reserved up front, so that recording two completions a second doesn't make the
        // list grow and count as an allocation.
        completions.Capacity = 100;
        var system = w.World.GetSystem<SkeletonAnimations>()!;
        for (var i = 0; i < 120; i++)
        {
            // Steps the skeleton system alone, so allocations elsewhere in the world don't count.
            // These 120 steps cover two seconds, or four cycles, so one-off setup is over before
            // measuring.
            system.Step(1 / 60f);
        }

        Assert.Equal(0, SteadyAllocation.Least(5, 120, () => system.Step(1 / 60f)));
    }

    /// <summary>
    /// Each file has one fault. In the first, "b" does exist but comes after its child, which is
    /// refused because parents must be listed first.
    /// </summary>
    [Theory]
    [InlineData("""{"bones": [{"name": "a", "parent": "b"}, {"name": "b"}], "slots": []}""", "parent \"b\" must be a bone listed before it")]
    [InlineData("""{"bones": [{"name": "a"}, {"name": "a"}], "slots": []}""", "bone \"a\" is named twice")]
    [InlineData("""{"bones": [{"name": "a"}], "slots": [{"name": "s", "bone": "z"}]}""", "slot \"s\" needs \"bone\"")]
    [InlineData("""{"bones": [{"name": "a"}], "slots": [{"name": "s", "bone": "a", "shape": "Star"}]}""", "\"shape\" must be one of")]
    [InlineData("""{"bones": [{"name": "a"}], "slots": [], "animations": {"x": {"bones": {"a": {"rotate": [{"time": 1, "value": 0}, {"time": 0.5, "value": 1}]}}}}}""", "key times must start at 0 or later and increase")]
    [InlineData("""{"bones": [{"name": "a"}], "slots": [], "animations": {"x": {"bones": {"q": {"rotate": []}}}}}""", "no bone called \"q\"")]
    [InlineData("""{"bones": [{"name": "a"}], "slots": [], "animations": {"x": {"duration": 0.1, "bones": {"a": {"rotate": [{"time": 1, "value": 0}]}}}}}""", "\"duration\" is shorter than its last key")]
    [InlineData("""{"bones": [{"name": "a", "size": 3}], "slots": []}""", "unknown key \"size\"")]
    public void A_faulty_skeleton_file_is_refused_naming_the_file_and_the_item(string json, string expected)
    {
        var ex = Assert.Throws<AssetFileException>(() => Read(json));

        Assert.Contains("arm.skeleton.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
