using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// Delivers the pointer to the UI each frame. A press goes to the topmost element under the pointer that
/// receives it (later siblings and later canvases lie on top) and from there to the first object, itself or
/// an ancestor, with a live handler; elements beneath it get nothing. Also lays out the UI, types into the
/// focused input field; <see cref="ScrollAreaReports"/> later reports scroll areas whose content moved.
/// </summary>
public sealed class UIEventSystem : IFrameSystem
{
    /// <summary>Pixels the pointer must travel while held before a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    private readonly UIWalker walker = new();
    private readonly PointerEvent pointer = new();
    private readonly List<ScrollArea> scrollAreas = [];
    private readonly UILayout layout = new();

    private bool pressing;
    private bool dragging;
    private bool eligibleForClick;
    private IPressHandler? pressHandler;
    private IClickHandler? clickHandler;
    private IDragHandler? dragHandler;
    private Vector2 lastPosition;
    private Button? hovered;
    private int liveCanvases;

    /// <summary>Before tweens and animations, so their moves are seen by the next frame's input.</summary>
    public int Order => -100;

    /// <summary>The input field that receives typing, if any.</summary>
    public InputField? FocusedField { get; private set; }

    internal UILayout Layout => layout;

    internal static UIEventSystem? Current => Engine.World?.GetSystem<UIEventSystem>();

    /// <summary>Whether the pointer is over a UI element that receives it.</summary>
    public static bool IsPointerOverUI() => IsPointerOverUI(Input.PointerPosition);

    public static bool IsPointerOverUI(Vector2 screen) => RaycastTopmost(screen) is not null;

    /// <summary>The topmost UI element at a screen point that receives the pointer, or null.</summary>
    public static Graphic? RaycastTopmost(Vector2 screen)
    {
        var world = Engine.World;
        return world?.GetSystem<UIEventSystem>()?.Raycast(world, screen);
    }

    internal void CanvasEnabled() => liveCanvases++;

    internal void CanvasDisabled() => liveCanvases--;

    public void Step(float deltaTime)
    {
        var world = Engine.World;
        if (world is null)
        {
            return;
        }

        layout.Run();
        UpdateHover(world, world.Input.PointerPosition);
        HandlePointer(world, world.Input);
        if (FocusedField is { } field)
        {
            if (field.IsActiveAndEnabled && field.interactable)
            {
                field.EditStep(world.Input);
            }
            else
            {
                field.EndEdit();
            }
        }
    }

    /// <summary>Lays the UI out again and reports (and keeps in bounds) the scroll areas whose content moved this frame.</summary>
    internal void ReportScrollAreas()
    {
        layout.Run();
        for (var i = 0; i < scrollAreas.Count; i++)
        {
            scrollAreas[i].ReportIfMoved();
        }
    }

    public void Forget(SceneObject destroyed)
    {
        if (FocusedField is { } f && (f.Owner == destroyed || f.IsDestroyed))
        {
            FocusedField = null;
        }
    }

    internal void Focus(InputField field)
    {
        if (FocusedField == field)
        {
            return;
        }

        FocusedField?.EndEdit();
        FocusedField = field;
    }

    internal void Unfocus(InputField field)
    {
        if (FocusedField == field)
        {
            FocusedField = null;
        }
    }

    internal void Register(ScrollArea area)
    {
        if (!scrollAreas.Contains(area))
        {
            scrollAreas.Add(area);
        }
    }

    internal void Unregister(ScrollArea area) => scrollAreas.Remove(area);

    private void HandlePointer(World world, InputState input)
    {
        var pos = input.PointerPosition;
        pointer.Position = pos;
        pointer.WheelDelta = input.WheelDelta;

        if (input.PointerDown)
        {
            BeginPress(world, pos);
        }

        if (pressing && input.PointerHeld && !input.PointerUp)
        {
            Move(pos);
        }

        if (pressing && (input.PointerUp || !input.PointerHeld))
        {
            EndPress(world, pos);
        }

        if (input.WheelDelta != 0)
        {
            var target = Raycast(world, pos);
            var handler = FindHandler<IWheelHandler>(target);
            if (handler is not null)
            {
                pointer.Delta = Vector2.Zero;
                Guarded(handler, static (h, p) => h.OnWheel(p));
            }
        }
    }

    private void UpdateHover(World world, Vector2 pos)
    {
        var onScreen = pos.X >= 0 && pos.Y >= 0 && pos.X < world.ScreenWidth && pos.Y < world.ScreenHeight;
        var now = onScreen ? FindHandler<Button>(Raycast(world, pos)) : null;
        if (now == hovered)
        {
            return;
        }

        if (hovered.IsAlive())
        {
            hovered.IsHovered = false;
        }

        hovered = now;
        if (now is not null)
        {
            now.IsHovered = true;
        }
    }

    private void BeginPress(World world, Vector2 pos)
    {
        if (pressing)
        {
            EndPress(world, pos);
        }

        var target = Raycast(world, pos);
        pressHandler = FindHandler<IPressHandler>(target);
        clickHandler = FindHandler<IClickHandler>(target);
        dragHandler = FindHandler<IDragHandler>(target);
        pressing = true;
        dragging = false;
        eligibleForClick = true;
        lastPosition = pos;
        pointer.PressPosition = pos;
        pointer.PressTarget = target;
        pointer.Delta = Vector2.Zero;

        if (FocusedField is { } focused && !ReferenceEquals(focused, pressHandler))
        {
            focused.EndEdit();
        }

        if (pressHandler is not null)
        {
            Guarded(pressHandler, static (h, p) => h.OnPress(p));
        }
    }

    private void Move(Vector2 pos)
    {
        pointer.Delta = pos - lastPosition;
        if (!dragging && Alive(dragHandler) && Vector2.Distance(pos, pointer.PressPosition) >= DragThreshold)
        {
            dragging = true;
            eligibleForClick = false;
            dragHandler!.OnDragStart(pointer);
        }

        if (dragging && pointer.Delta != Vector2.Zero && Alive(dragHandler))
        {
            dragHandler!.OnDrag(pointer);
        }

        lastPosition = pos;
    }

    private void EndPress(World world, Vector2 pos)
    {
        // The press ends before any handler runs, so a handler that throws cannot make it end again next frame.
        var drag = dragging ? dragHandler : null;
        var press = pressHandler;
        var click = eligibleForClick ? clickHandler : null;
        pressing = false;
        dragging = false;
        pressHandler = null;
        clickHandler = null;
        dragHandler = null;

        pointer.Delta = pos - lastPosition;
        if (Alive(drag))
        {
            if (pointer.Delta != Vector2.Zero)
            {
                Guarded(drag!, static (h, p) => h.OnDrag(p));
            }

            Guarded(drag!, static (h, p) => h.OnDragEnd(p));
        }

        if (Alive(press))
        {
            Guarded(press!, static (h, p) => h.OnRelease(p));
        }

        if (Alive(click))
        {
            var target = Raycast(world, pos);
            if (ReferenceEquals(FindHandler<IClickHandler>(target), click))
            {
                Guarded(click!, static (h, p) => h.OnClick(p));
            }
        }

        pointer.PressTarget = null;
    }

    /// <summary>Without a live canvas nothing receives the pointer, and the scene need not be walked to know it.</summary>
    private Graphic? Raycast(World world, Vector2 screen) => liveCanvases > 0 ? walker.Raycast(world, screen) : null;

    /// <summary>A failing handler is logged; the rest of the frame's UI work still runs.</summary>
    private void Guarded<T>(T handler, Action<T, PointerEvent> call)
    {
        try
        {
            call(handler, pointer);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{handler!.GetType().Name} on '{(handler as Component)?.Name}'");
        }
    }

    private static bool Alive(object? handler) => handler is Component c && c.IsActiveAndEnabled;

    /// <summary>The first live component of this type on the target's object or its ancestors.</summary>
    private static T? FindHandler<T>(Graphic? target)
        where T : class
    {
        for (var node = target?.Node; node is not null; node = node.Parent)
        {
            var components = node.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }
}
