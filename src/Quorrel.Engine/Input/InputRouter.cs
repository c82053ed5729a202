using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Routes the pointer, the back key and typed text of one device. The host queues raw input; the device dispatches
/// it at the start of a frame. A press goes to the top-most hit object in drawing order, and a click fires when the
/// release happens on the same control. Dragging inside a scroll list scrolls it instead of clicking.
/// </summary>
public sealed class InputRouter(Device device)
{
    // Movement in canvas units after which a press on a list becomes a drag.
    private const float DragThreshold = 12f;

    private readonly Queue<Action> pending = new();
    private readonly HashSet<BackKeyHandler> shownHandlers = [];
    private Selectable? pressed;
    private ScrollList? dragList;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private bool dragging;

    public TextField? Focused { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The back key (Escape on the desktop), unless a shown <see cref="BackKeyHandler"/> in front takes it.</summary>
    public event Action? BackPressed;

    /// <summary>A window marked as a notice (<see cref="BackKeyHandler.IsNotice"/>) is showing.</summary>
    public bool IsNoticeShowing => shownHandlers.Any(h => h.IsNotice);

    public void PointerDown(Vector2 canvasPosition) => pending.Enqueue(() => OnDown(canvasPosition));
    public void PointerMove(Vector2 canvasPosition) => pending.Enqueue(() => OnMove(canvasPosition));
    public void PointerUp(Vector2 canvasPosition) => pending.Enqueue(() => OnUp(canvasPosition));
    public void Wheel(Vector2 canvasPosition, float delta) => pending.Enqueue(() => OnWheel(canvasPosition, delta));
    public void Back() => pending.Enqueue(OnBack);
    public void TypeText(string text) => pending.Enqueue(() => Focused?.Type(text));
    public void Press(Key key) => pending.Enqueue(() => OnKey(key));

    /// <summary>Clicks the middle of an object, as a tap would (used by scripts and tests).</summary>
    public void Tap(ScreenObject target)
    {
        var centre = Vector2.Transform(target.LocalRectMin + target.Size / 2, target.WorldMatrix);
        PointerDown(centre);
        PointerUp(centre);
    }

    public void Focus(TextField? field)
    {
        if (ReferenceEquals(Focused, field)) return;
        if (Focused is { } old)
        {
            old.IsFocused = false;
            old.FinishEditing();
        }
        Focused = field;
        if (field is not null) field.IsFocused = true;
    }

    internal void Dispatch()
    {
        while (pending.Count > 0) pending.Dequeue()();
        if (Focused is { } f && (!f.Owner.ActiveInHierarchy || f.IsDestroyed)) Focus(null);
    }

    /// <summary>The top-most object under a stage point that takes pointer hits, or null.</summary>
    public ScreenObject? HitTest(Vector2 point) => HitTest(device.Stage, point);

    private static ScreenObject? HitTest(ScreenObject node, Vector2 point)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        if (node.GetComponent<ScrollList>() is not null && !node.ContainsWorldPoint(point)) return null;
        for (var i = node.Children.Count - 1; i >= 0; i--)
            if (HitTest(node.Children[i], point) is { } hit) return hit;
        return TakesHits(node) && node.ContainsWorldPoint(point) ? node : null;
    }

    private static bool TakesHits(ScreenObject node)
    {
        foreach (var c in node.Components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Selectable || c is Graphic { RaycastTarget: true }) return true;
        }
        return false;
    }

    private void OnDown(Vector2 position)
    {
        PointerPosition = lastPosition = pressPosition = position;
        dragging = false;
        var hit = HitTest(position);
        pressed = hit?.GetComponentInParent<Selectable>();
        if (pressed is ScrollList) pressed = null;
        dragList = hit?.GetComponentInParent<ScrollList>();
        if (pressed is { Interactable: true }) pressed.IsPressed = true;
        else pressed = null;
        Focus(pressed as TextField);
    }

    private void OnMove(Vector2 position)
    {
        PointerPosition = position;
        if (dragList is not null && (dragging || Vector2.Distance(position, pressPosition) > DragThreshold))
        {
            if (!dragging && pressed is not null) pressed.IsPressed = false;
            dragging = true;
            dragList.ScrollBy(lastPosition.Y - position.Y);
        }
        lastPosition = position;
    }

    private void OnUp(Vector2 position)
    {
        OnMove(position);
        var target = pressed;
        pressed = null;
        if (target is null) return;
        target.IsPressed = false;
        if (dragging || target.IsDestroyed || !target.Interactable || !target.Owner.ActiveInHierarchy) return;
        var hit = HitTest(position)?.GetComponentInParent<Selectable>();
        if (ReferenceEquals(hit, target)) target.Click();
        dragList = null;
    }

    internal void Shown(BackKeyHandler handler) => shownHandlers.Add(handler);

    internal void Hidden(BackKeyHandler handler) => shownHandlers.Remove(handler);

    private void OnBack()
    {
        var front = shownHandlers.Count > 0 ? InFront(device.Stage) : null;
        if (front?.OnBack is { } back) back();
        else BackPressed?.Invoke();
    }

    /// <summary>The shown handler drawn last below <paramref name="node"/>: children are drawn after their parent, in order.</summary>
    private BackKeyHandler? InFront(ScreenObject node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        for (var i = node.Children.Count - 1; i >= 0; i--)
            if (InFront(node.Children[i]) is { } found) return found;
        foreach (var component in node.Components)
            if (component is BackKeyHandler handler && shownHandlers.Contains(handler)) return handler;
        return null;
    }

    private void OnWheel(Vector2 position, float delta) =>
        HitTest(position)?.GetComponentInParent<ScrollList>()?.ScrollBy(delta);

    private void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace: Focused?.Backspace(); break;
            case Key.Enter: Focus(null); break;
        }
    }
}
