using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// Where the simulated network draws its test ads: one canvas kept across scene changes and sorted above every
/// scene's canvases, made when the first ad needs it. Each frame it steps the ads that are on screen (timers,
/// countdowns) and puts up banners whose load was answered on the worker thread.
/// </summary>
public sealed class AdOverlay : IFrameSystem
{
    public const string ObjectName = "_AdOverlay";

    /// <summary>Above any canvas a scene is likely to author.</summary>
    public const int SortingOrder = 30000;

    private readonly List<SimulatedAd> stepped = [];
    private SceneObject? root;

    /// <summary>After the UI has handled this frame's pointer, so a close click is seen before the ad steps.</summary>
    public int Order => 50;

    /// <summary>The overlay's canvas object in the running world, or null until an ad has needed it.</summary>
    public static SceneObject? Object => Engine.World?.GetSystem<AdOverlay>()?.root is { } r && r.IsAlive() ? r : null;

    /// <summary>The overlay canvas's size in its own units (at least 720 × 1280 whatever the window's shape).</summary>
    public static Vector2 CanvasSize
    {
        get
        {
            if (Current is not { } overlay)
            {
                return new Vector2(720, 1280);
            }

            return overlay.Canvas.Owner.GetComponent<Canvas>()!.CanvasSize;
        }
    }

    internal static AdOverlay? Current => Engine.World?.GetOrAddSystem<AdOverlay>();

    /// <summary>The canvas node test ads are placed under; made again if something destroyed it.</summary>
    internal Node Canvas
    {
        get
        {
            if (!root.IsAlive())
            {
                root = new SceneObject(ObjectName, uiRect: true);
                SceneObject.KeepAcrossScenes(root);
                root.AddComponent<Canvas>().sortingOrder = SortingOrder;
                var scaler = root.AddComponent<CanvasScaler>();
                scaler.referenceResolution = new Vector2(720, 1280);
                scaler.screenMatchMode = ScreenMatchMode.Expand;
            }

            return root.Node;
        }
    }

    /// <summary>A full-screen ad is on screen: the keyboard is its own (see <see cref="Input.KeyboardTaken"/>).</summary>
    public bool HoldsKeyboard => stepped.Exists(static a => a is SimulatedFullScreenAd { IsShowing: true });

    public void Step(float deltaTime)
    {
        // The raw keys: the scene's view of them is shut while an ad shows.
        if (Engine.World?.Input.KeysDown.Contains(Key.Escape) == true)
        {
            // Escape closes the topmost full-screen ad if it offers its close button, as a click on it would.
            for (var i = stepped.Count - 1; i >= 0; i--)
            {
                if (stepped[i] is SimulatedFullScreenAd { IsShowing: true } ad)
                {
                    ad.CloseByKey();
                    break;
                }
            }
        }

        for (var i = stepped.Count - 1; i >= 0; i--)
        {
            if (i < stepped.Count)
            {
                stepped[i].Step(deltaTime);
            }
        }
    }

    public void Forget(SceneObject destroyed)
    {
        if (destroyed == root)
        {
            root = null;
        }
    }

    internal void Track(SimulatedAd ad)
    {
        if (!stepped.Contains(ad))
        {
            stepped.Add(ad);
        }
    }

    internal void Untrack(SimulatedAd ad) => stepped.Remove(ad);
}
