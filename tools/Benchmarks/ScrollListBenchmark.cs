using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.Benchmarks;

/// <summary>
/// A 10,000-slot up_down list with 16 loop items, built from the showcase's templates. One recycling step
/// moves one item to the far end of the window and refreshes it (the benchmark steps forward and back
/// across one threshold); it should allocate nothing. A whole frame with the list lays out and walks every
/// placeholder and builds the draw list.
/// </summary>
[MemoryDiagnoser]
public class ScrollListBenchmark
{
    private const string Scene = """
        {"objects": [{"name": "Canvas", "ui": true, "components": [{"type": "Canvas"}, {"type": "CanvasScaler"}], "children": [
          {"name": "List", "ui": true, "node": {"size": [640, 560]}, "components": [
            {"type": "CustomScrollView", "id": "list", "fields": {"scrollType": "up_down", "scrollRect": {"ref": "area"},
              "blankItem": {"asset": "showcase_blank_v"}, "totalBlankItemCount": 10000,
              "loopItemPrefabs": [{"asset": "showcase_head"}, {"asset": "showcase_head"}, {"asset": "showcase_head"}, {"asset": "showcase_head"},
                                  {"asset": "showcase_head"}, {"asset": "showcase_head"}, {"asset": "showcase_head"}, {"asset": "showcase_head"},
                                  {"asset": "showcase_head"}, {"asset": "showcase_head"}, {"asset": "showcase_head"}, {"asset": "showcase_head"},
                                  {"asset": "showcase_head"}, {"asset": "showcase_head"}, {"asset": "showcase_head"}, {"asset": "showcase_head"}]}}],
            "children": [{"name": "View", "ui": true, "node": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}, "components": [
              {"type": "Image"}, {"type": "ScrollArea", "id": "area", "fields": {"content": {"ref": "content"},
                "onValueChanged": {"bindings": [{"target": {"ref": "list"}, "method": "OnValueChanged"}]}}}],
              "children": [{"name": "Content", "id": "content", "ui": true, "components": [{"type": "SizeFitter"}]}]}]}]}]}
        """;

    private TestWorld? world;
    private CustomScrollView? list;
    private float threshold;

    [GlobalSetup]
    public void Setup()
    {
        world = new TestWorld();
        world.LoadSceneText(Scene);
        world.Step(2);
        list = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<CustomScrollView>()).Single();

        // With the window on slots 0–15 the lowest item moves on once D passes 8 slots, and comes back below that.
        threshold = list.blankItemRect.Height * 8;
        Step();
        if (list.loopItems.Values.Min() != 0 || list.loopItems.Count != 16)
        {
            throw new InvalidOperationException("The list did not step forward and back.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world?.Dispose();

    [Benchmark(OperationsPerInvoke = 2)]
    public void Step()
    {
        var content = list!.scrollContentRt!;
        content.AnchoredPosition = new Vector2(0, threshold + 1);
        list.OnValueChanged(new Vector2(0.5f, 0.4f));
        content.AnchoredPosition = new Vector2(0, threshold - 1);
        list.OnValueChanged(new Vector2(0.5f, 0.6f));
    }

    [Benchmark]
    public void QuietNotification() => list!.OnValueChanged(list.lastPos);

    [Benchmark]
    public void FrameWithDrawList()
    {
        world!.Backend.BuildDrawList = true;
        world.Step();
    }
}
