/*
 * Checks the helpers that fit the UI and the camera to the screen's shape: the canvas match
 * adapter, the orthographic camera adapter and the anchor, pivot and position presets. Screen sets
 * the size of the fake backend and has to be called before an adapter is created, because the
 * adapters read it at that moment. The adapter tests then look at the scaler or camera afterwards,
 * and the preset tests apply a value to a fresh rect and check that nothing else on it moved.
 */
using System.Numerics;

namespace Knotless.Tools.Tests;

public sealed class LayoutAdapterTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private void Screen(int width, int height)
    {
        w.Backend.ScreenWidth = width;
        w.Backend.ScreenHeight = height;
    }

    /// <summary>
    /// The class follows height divided by width: 2160/1080 is 2, 1920/1080 about 1.78, 2560/1600
    /// is 1.6 and 2048/1536 about 1.33. Taller screens such as 1080 by 2400 stay in the 18:9 class,
    /// while landscape and zero sizes fall to 4:3.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, ScreenRatioType.screen_18_9)]
    [InlineData(1080, 2400, ScreenRatioType.screen_18_9)]
    [InlineData(1080, 1920, ScreenRatioType.screen_16_9)]
    [InlineData(720, 1280, ScreenRatioType.screen_16_9)]
    [InlineData(1600, 2560, ScreenRatioType.screen_16_10)]
    [InlineData(1536, 2048, ScreenRatioType.screen_4_3)]
    [InlineData(1920, 1080, ScreenRatioType.screen_4_3)]
    [InlineData(0, 1280, ScreenRatioType.screen_4_3)]
    [InlineData(0, 0, ScreenRatioType.screen_4_3)]
    public void ScreensFallIntoTheirRatioClass(int width, int height, ScreenRatioType expected) =>
        Assert.Equal(expected, ScreenMatchAdapter.Classify(width, height));

    /// <summary>
    /// The default match of 0.3 appears in none of the adapter entries, so finding it afterwards
    /// proves that the adapter left the scaler alone.
    /// </summary>
    private static (CanvasScaler Scaler, SceneObject Canvas) CanvasWithScaler(float authoredMatch = 0.3f)
    {
        var canvas = new SceneObject("Canvas", uiRect: true);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = authoredMatch;
        return (scaler, canvas);
    }

    /// <summary>
    /// Switching the object back on is what makes the adapter run, so the screen size and the
    /// scaler's modes must be set before this call.
    /// </summary>
    private static ScreenMatchAdapter AddAdapter(SceneObject canvas, params (ScreenRatioType Tp, float Match)[] entries)
    {
        // Added inactive so the entries are in place when it is created, as from a scene file.
        canvas.SetActive(false);
        var adapter = canvas.AddComponent<ScreenMatchAdapter>();
        adapter.screenMatches = entries.Select(e => new ScreenAdaptConfig { tp = e.Tp, match = e.Match }).ToList();
        canvas.SetActive(true);
        return adapter;
    }

    [Fact]
    public void TheFirstEntryForTheScreensClassSetsTheMatch()
    {
        Screen(1080, 2160);
        var (scaler, canvas) = CanvasWithScaler();
        // Two entries name the 18:9 class. A result of 1 shows that the search stops at the first
        // of them, as the later one would give 0.5.
        var adapter = AddAdapter(canvas, (ScreenRatioType.screen_16_9, 0.1f), (ScreenRatioType.screen_18_9, 1f), (ScreenRatioType.screen_18_9, 0.5f));

        Assert.Equal(ScreenRatioType.screen_18_9, adapter.screenRatioType);
        Assert.Equal(1f, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void WithoutAnEntryForTheClassTheAuthoredMatchStays()
    {
        Screen(1536, 2048);
        var (scaler, canvas) = CanvasWithScaler();
        var adapter = AddAdapter(canvas, (ScreenRatioType.screen_16_9, 1f));

        // The class is worked out and stored even when no entry uses it.
        Assert.Equal(ScreenRatioType.screen_4_3, adapter.screenRatioType);
        Assert.Equal(0.3f, scaler.matchWidthOrHeight);
    }

    /// <summary>
    /// Each row departs in one setting from ScaleWithScreenSize with MatchWidthOrHeight, the pair
    /// under which the match value has a meaning.
    /// </summary>
    [Theory]
    [InlineData(UIScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight)]
    [InlineData(UIScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand)]
    [InlineData(UIScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink)]
    public void AScalerInAnotherModeIsLeftAlone(UIScaleMode mode, ScreenMatchMode match)
    {
        Screen(1080, 2160);
        var (scaler, canvas) = CanvasWithScaler();
        scaler.scaleMode = mode;
        scaler.screenMatchMode = match;
        var adapter = AddAdapter(canvas, (ScreenRatioType.screen_18_9, 1f));

        Assert.Equal(0.3f, scaler.matchWidthOrHeight);
        // The screen is 18:9, so 16:9 here is the field's starting value: the adapter gave up
        // before classifying.
        Assert.Equal(ScreenRatioType.screen_16_9, adapter.screenRatioType);
    }

    [Fact]
    public void AnEmptyListOrNoScalerDoesNothing()
    {
        Screen(1080, 2160);
        var (scaler, canvas) = CanvasWithScaler();
        AddAdapter(canvas);
        Assert.Equal(0.3f, scaler.matchWidthOrHeight);

        var bare = new SceneObject("bare", uiRect: true);
        var adapter = AddAdapter(bare, (ScreenRatioType.screen_18_9, 1f));
        // Without a scaler the adapter also stops before classifying, so the starting value
        // remains on an 18:9 screen.
        Assert.Equal(ScreenRatioType.screen_16_9, adapter.screenRatioType);
    }

    private static Camera CameraOf(SceneObject o, float size, bool orthographic = true)
    {
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.orthographic = orthographic;
        return cam;
    }

    /// <summary>
    /// With an authored size of 8 and a 1080 by 1920 design, the design's half width is 8 × 1080 /
    /// 1920 = 4.5. At 1536 by 2048 (aspect 0.75) keeping that width needs a size of 4.5 / 0.75 = 6,
    /// and the mean of 8 and 6 is 7. At 1080 by 2160 it needs 9, which gives 8.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 8f)]
    [InlineData(1536, 2048, 7f)]
    [InlineData(1080, 2160, 8.5f)]
    public void TheCameraKeepsTheMeanOfDesignHeightAndDesignWidth(int width, int height, float size)
    {
        Screen(width, height);
        var o = new SceneObject("cam");
        // Inactive until the camera has its authored size, since the adapter computes from that
        // size when it is created.
        o.SetActive(false);
        var cam = CameraOf(o, 8f);
        o.AddComponent<OrthographicCameraAdapter>();
        o.SetActive(true);

        Assert.Equal(size, cam.orthographicSize, 4);
    }

    [Fact]
    public void APerspectiveCameraOrNoCameraIsLeftAlone()
    {
        Screen(1536, 2048);
        var o = new SceneObject("cam");
        var cam = CameraOf(o, 8f, orthographic: false);
        // Adding the adapter to an active object already runs it, and Adapt runs it again. An
        // orthographic camera on this screen would have gone from 8 to 7.
        o.AddComponent<OrthographicCameraAdapter>().Adapt();
        Assert.Equal(8f, cam.orthographicSize);

        var empty = new SceneObject("empty").AddComponent<OrthographicCameraAdapter>();
        // There is no value to compare; the test passes if the call does not throw.
        empty.Adapt();
    }

    [Fact]
    public void TheCameraAdapterActsOnceWhenCreatedAndStartsFromTheAuthoredSizeInEachScene()
    {
        var content = Path.Combine(w.TempFolder, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "S.scene.json"), """
            {"objects":[{"name":"cam","components":[{"type":"Camera","fields":{"orthographicSize":8}},{"type":"OrthographicCameraAdapter"}]}]}
            """);
        // Must be set before LoadScene, which looks for the scene file in this folder.
        AppInfo.ContentPath = content;
        Screen(1536, 2048);

        w.LoadScene("S");
        // A frame passes before the check, so an adapter that acted again on each frame would be
        // caught.
        w.Step();
        Assert.Equal(7f, SceneObject.RootObjects.Single().GetComponent<Camera>()!.orthographicSize, 4);
        w.LoadScene("S");
        // Adapting the already adapted 7 would give (7 + 5.25) / 2 = 6.125. Getting 7 again shows
        // that the reloaded scene starts from the authored 8.
        Assert.Equal(7f, SceneObject.RootObjects.Single().GetComponent<Camera>()!.orthographicSize, 4);
    }

    /// <summary>
    /// Each row holds the preset, the lower anchor and the upper anchor. The first word of a name
    /// sets x and the second sets y, with top at y = 1. A stretched axis runs from 0 to 1, so
    /// center_stretch is (0.5, 0) to (0.5, 1); on other axes both anchors are equal.
    /// </summary>
    public static TheoryData<RectLayoutExtend.AnchorsType, Vector2, Vector2> AnchorPresets => new()
    {
        { RectLayoutExtend.AnchorsType.left_top, new(0, 1), new(0, 1) },
        { RectLayoutExtend.AnchorsType.left_middle, new(0, 0.5f), new(0, 0.5f) },
        { RectLayoutExtend.AnchorsType.left_bottom, new(0, 0), new(0, 0) },
        { RectLayoutExtend.AnchorsType.left_stretch, new(0, 0), new(0, 1) },
        { RectLayoutExtend.AnchorsType.center_top, new(0.5f, 1), new(0.5f, 1) },
        { RectLayoutExtend.AnchorsType.center_middle, new(0.5f, 0.5f), new(0.5f, 0.5f) },
        { RectLayoutExtend.AnchorsType.center_bottom, new(0.5f, 0), new(0.5f, 0) },
        { RectLayoutExtend.AnchorsType.center_stretch, new(0.5f, 0), new(0.5f, 1) },
        { RectLayoutExtend.AnchorsType.right_top, new(1, 1), new(1, 1) },
        { RectLayoutExtend.AnchorsType.right_middle, new(1, 0.5f), new(1, 0.5f) },
        { RectLayoutExtend.AnchorsType.right_bottom, new(1, 0), new(1, 0) },
        { RectLayoutExtend.AnchorsType.right_stretch, new(1, 0), new(1, 1) },
        { RectLayoutExtend.AnchorsType.stretch_top, new(0, 1), new(1, 1) },
        { RectLayoutExtend.AnchorsType.stretch_middle, new(0, 0.5f), new(1, 0.5f) },
        { RectLayoutExtend.AnchorsType.stretch_bottom, new(0, 0), new(1, 0) },
        { RectLayoutExtend.AnchorsType.stretch_stretch, new(0, 0), new(1, 1) },
    };

    [Theory]
    [MemberData(nameof(AnchorPresets))]
    public void AnchorPresetsSetOnlyTheAnchors(RectLayoutExtend.AnchorsType type, Vector2 min, Vector2 max)
    {
        var rt = new SceneObject("r", uiRect: true).Rect!;
        // Position, size and pivot get unusual values first, so that a preset which reset or
        // recalculated one of them would show up below.
        rt.AnchoredPosition = new Vector2(3, 4);
        rt.SizeDelta = new Vector2(50, 60);
        rt.Pivot = new Vector2(0.2f, 0.7f);

        RectLayoutExtend.SetAnchors(rt, type);

        Assert.Equal((min, max), (rt.AnchorMin, rt.AnchorMax));
        Assert.Equal((new Vector2(3, 4), new Vector2(50, 60), new Vector2(0.2f, 0.7f)), (rt.AnchoredPosition, rt.SizeDelta, rt.Pivot));
    }

    /// <summary>
    /// The pivot uses the same axes as the anchors: x from left 0 to right 1, y from bottom 0 to
    /// top 1.
    /// </summary>
    [Theory]
    [InlineData(RectLayoutExtend.PivotType.left_top, 0, 1)]
    [InlineData(RectLayoutExtend.PivotType.left_center, 0, 0.5f)]
    [InlineData(RectLayoutExtend.PivotType.left_bottom, 0, 0)]
    [InlineData(RectLayoutExtend.PivotType.center_top, 0.5f, 1)]
    [InlineData(RectLayoutExtend.PivotType.center, 0.5f, 0.5f)]
    [InlineData(RectLayoutExtend.PivotType.center_bottom, 0.5f, 0)]
    [InlineData(RectLayoutExtend.PivotType.right_top, 1, 1)]
    [InlineData(RectLayoutExtend.PivotType.right_center, 1, 0.5f)]
    [InlineData(RectLayoutExtend.PivotType.right_bottom, 1, 0)]
    public void PivotPresetsSetOnlyThePivot(RectLayoutExtend.PivotType type, float x, float y)
    {
        var rt = new SceneObject("r", uiRect: true).Rect!;
        rt.AnchoredPosition = new Vector2(3, 4);
        RectLayoutExtend.SetPivot(rt, type);
        Assert.Equal(new Vector2(x, y), rt.Pivot);
        Assert.Equal(new Vector2(3, 4), rt.AnchoredPosition);
    }

    [Fact]
    public void ValuesOutsideThePresetsChangeNothing()
    {
        var rt = new SceneObject("r", uiRect: true).Rect!;
        // C# lets any integer be cast to an enum, so such values can arrive. They must neither
        // throw nor alter the rect, which keeps its starting anchors and pivot of 0.5.
        RectLayoutExtend.SetAnchors(rt, (RectLayoutExtend.AnchorsType)16);
        RectLayoutExtend.SetAnchors(rt, (RectLayoutExtend.AnchorsType)(-1));
        RectLayoutExtend.SetPivot(rt, (RectLayoutExtend.PivotType)9);
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), (rt.AnchorMin, rt.AnchorMax, rt.Pivot));

        RectLayoutExtend.SetAnchoredPosition(rt, -7, 8.5f);
        Assert.Equal(new Vector2(-7, 8.5f), rt.AnchoredPosition);
    }
}
