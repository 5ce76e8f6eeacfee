/*
 * Runs two small components inside a TestWorld, which is made anew for each test, advances time
 * and collects logged errors. The animation tests build a skeleton figure, step the clock and read
 * track 0 to see whether SkeletonStateToLoop has swapped the intro for its loop. The arc tests
 * need no clock: they call ArcEdgeCollider.DrawCollider themselves and compare the points it
 * leaves in the EdgeCollider beside it.
 */
using System.Numerics;
using System.Text;

namespace Knotless.Tools.Tests;

public sealed class DecorativeComponentTests : IDisposable
{
    // "intro" plays in half a second, "idle" in one.
    private const string Figure = """
        {
          "bones": [{"name": "root"}],
          "slots": [{"name": "body", "bone": "root", "size": [10, 10]}],
          "animations": {
            "intro": {"bones": {"root": {"translate": [{"time": 0, "value": [0, -50]}, {"time": 0.5, "value": [0, 0]}]}}},
            "idle": {"bones": {"root": {"rotate": [{"time": 0, "value": 0}, {"time": 1, "value": 10}]}}}
          }
        }
        """;

    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Fields are filled while the object is inactive and activation comes last, so both components
    /// start with their animation names already set. Activating earlier could start the graphic
    /// without its intro.
    /// </summary>
    private SkeletonGraphic Figured(bool startingLoop, string loopAnimation = "idle")
    {
        var o = new SceneObject("Figure", uiRect: true);
        o.SetActive(false);
        var g = o.AddComponent<SkeletonGraphic>();
        g.skeletonData = SkeletonFile.Read(new AssetSource("figure", "figure.skeleton.json", () => new MemoryStream(Encoding.UTF8.GetBytes(Figure)), ContentLibrary.Current));
        g.startingAnimation = "intro";
        g.startingLoop = startingLoop;
        o.AddComponent<SkeletonStateToLoop>().loopAnimation = loopAnimation;
        o.SetActive(true);
        return g;
    }

    [Fact]
    public void A_starting_animation_that_plays_once_gives_way_to_the_loop_when_it_completes()
    {
        var g = Figured(startingLoop: false);

        // The intro lasts 0.5 s, so 0.4 s is still inside it, and the further 0.2 s brings the
        // clock to 0.6 s, just past its end.
        w.StepSeconds(0.4f);
        Assert.Equal("intro", g.AnimationState.GetCurrent(0)!.Animation.Name);
        w.StepSeconds(0.2f);
        var loop = g.AnimationState.GetCurrent(0)!;
        Assert.Equal(("idle", true), (loop.Animation.Name, loop.Loop));

        // The loop's own completions set it again; it keeps looping.
        w.StepSeconds(2.5f);
        Assert.Equal(("idle", true), (g.AnimationState.GetCurrent(0)!.Animation.Name, g.AnimationState.GetCurrent(0)!.Loop));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_starting_animation_that_loops_is_never_replaced()
    {
        var g = Figured(startingLoop: true);

        // Two seconds let the half-second intro complete about four times, and none of those
        // completions may bring in the loop.
        w.StepSeconds(2);

        Assert.Equal("intro", g.AnimationState.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void A_loop_the_skeleton_lacks_is_logged_once_and_the_intro_holds_its_end()
    {
        var g = Figured(startingLoop: false, loopAnimation: "dance");

        w.StepSeconds(2);

        // The intro ended 1.5 s earlier, so a lookup repeated every frame would have logged many
        // errors by now.
        Assert.Single(w.Errors, e => e.Contains("\"dance\"", StringComparison.Ordinal));
        Assert.Equal("intro", g.AnimationState.GetCurrent(0)!.Animation.Name);
    }

    /// <summary>
    /// Columns are radius, start angle, range, precision and expected points around the centre (3,
    /// 4). The range is split into precision steps: 90 degrees with precision 2 gives points at 0,
    /// 45 and 90 degrees. A negative range runs clockwise, so 90 with -180 visits 90, 0 and -90.
    /// Precision 0 or below leaves only the start point.
    /// </summary>
    public static TheoryData<float, float, float, int, Vector2[]> Arcs => new()
    {
        // The defaults: radius 0 puts every point on the centre.
        { 0, 0, 1, 2, [new(3, 4), new(3, 4), new(3, 4)] },
        { 1, 0, 90, 2, [new(4, 4), new(3 + MathF.Sqrt(0.5f), 4 + MathF.Sqrt(0.5f)), new(3, 5)] },
        { 2, 90, -180, 2, [new(3, 6), new(5, 4), new(3, 2)] },
        { 1, 180, 90, 0, [new(2, 4)] },
        { 1, 180, 90, -3, [new(2, 4)] },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void The_arc_has_precision_plus_one_points_from_the_start_angle_through_the_range(float radius, float startAngle, float angleRange, int precision, Vector2[] expected)
    {
        var o = new SceneObject("Arc");
        var edge = o.AddComponent<EdgeCollider>();
        var arc = o.AddComponent<ArcEdgeCollider>();
        (arc.centerPoint, arc.radius, arc.startAngle, arc.angleRange, arc.precision) = (new Vector2(3, 4), radius, startAngle, angleRange, precision);

        arc.DrawCollider();

        Assert.Same(edge, arc.edgeCollider);
        Assert.Equal(expected.Length, edge.points.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector2.Distance(expected[i], edge.points[i]) < 1e-4f, $"point {i}: {edge.points[i]} ≠ {expected[i]}");
        }
    }

    [Fact]
    public void Without_an_edge_collider_the_arc_is_an_error_and_nothing_else()
    {
        var arc = new SceneObject("Arc").AddComponent<ArcEdgeCollider>();

        arc.DrawCollider();

        Assert.Single(w.Errors);
    }
}
