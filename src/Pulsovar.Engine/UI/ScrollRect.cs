using System.Numerics;

namespace Pulsovar.Engine.UI;

/// <summary>
/// A view that lets the pointer drag its <see cref="content"/> inside its <see cref="viewport"/>. Released, the
/// content glides on (<see cref="inertia"/>, slowed by <see cref="decelerationRate"/> per second) and, when
/// pulled past an end, springs back (<see cref="MovementType.Elastic"/>, in about <see cref="elasticity"/>
/// seconds). Code may move the content between drags (its local position or
/// <see cref="verticalNormalizedPosition"/>); the view only acts on it while it is dragged, gliding or out of bounds.
/// Put a <see cref="RectMask2D"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    /// <summary>The visible area; the view's own rectangle when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the gliding speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units the content moves per notch of the mouse wheel while the pointer is over the view.</summary>
    public float scrollSensitivity = 60f;
    public UiEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 velocity;

    private bool dragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool hasPrevious;

    private RectTransform View => viewport ?? RectTransform.Of(GameObject);

    public bool isDragging => dragging;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Measured from the press, so the content stays under the finger from where it landed.
        if (content == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.pressPosition, null, out pointerStart)) return;
        contentStart = ContentPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, null, out var cursor)) return;
        var position = contentStart + (cursor - pointerStart);
        var offset = CalculateOffset(position - ContentPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = View.rect;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        if (content == null) return;
        var dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        Wheel();
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = ContentPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                if (!Moves(axis)) { Set(ref velocity, axis, 0); continue; }
                var off = Get(offset, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    var speed = Get(velocity, axis);
                    var here = Get(position, axis);
                    var next = Animation.Smoothing.SmoothDamp(here, here + off, ref speed, elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    Set(ref position, axis, next);
                    Set(ref velocity, axis, speed);
                }
                else if (inertia)
                {
                    var speed = Get(velocity, axis) * MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    Set(ref velocity, axis, speed);
                    Set(ref position, axis, Get(position, axis) + speed * dt);
                }
                else Set(ref velocity, axis, 0);
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - ContentPosition);
            SetContentPosition(position);
        }
        if (dragging && inertia && hasPrevious)
        {
            var now = (ContentPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, now, MathF.Min(1, dt * 10));
        }
        previousPosition = ContentPosition;
        hasPrevious = true;
    }

    /// <summary>True in a frame in which the wheel moved the content.</summary>
    public bool scrolledByWheel { get; private set; }

    // The wheel moves the content like a short drag: up shows what lies above. Past an end the view's
    // movement type brings it back as after a drag.
    private void Wheel()
    {
        scrolledByWheel = false;
        var notches = Input.mouseScrollDelta.Y;
        if (notches == 0 || dragging || scrollSensitivity == 0 || !(vertical || horizontal)) return;
        var view = View;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, Input.mousePosition, null, out var local) || !view.rect.Contains(local)) return;
        var position = ContentPosition;
        if (vertical) position.Y -= notches * scrollSensitivity;
        else position.X += notches * scrollSensitivity;
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - ContentPosition);
        velocity = Vector2.Zero;
        SetContentPosition(position);
        scrolledByWheel = true;
    }

    private bool Moves(int axis) => axis == 0 ? horizontal : vertical;
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>The content's local position (x, y), which is what the view moves.</summary>
    private Vector2 ContentPosition
    {
        get
        {
            var p = content!.Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        var old = content!.Transform.LocalPosition;
        var x = horizontal ? position.X : old.X;
        var y = vertical ? position.Y : old.Y;
        if (x == old.X && y == old.Y) return;
        content.Transform.LocalPosition = new Vector3(x, y, old.Z);
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>The content's and the view's bounds in the view's space.</summary>
    private (RectF content, RectF view) Bounds()
    {
        var v = View;
        var view = v.rect;
        var toView = content!.LocalToCanvasMatrix * (Matrix4x4.Invert(v.LocalToCanvasMatrix, out var inv) ? inv : Matrix4x4.Identity);
        var r = content.rect;
        var a = RectTransform.Apply(toView, new Vector2(r.x, r.y));
        var b = RectTransform.Apply(toView, new Vector2(r.xMax, r.yMax));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return (new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), view);
    }

    /// <summary>How far the content must move (after moving it by <paramref name="delta"/>) to stay within the ends.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.Zero;
        var (c, v) = Bounds();
        var offset = Vector2.Zero;
        float cxMin = c.x + delta.X, cxMax = c.xMax + delta.X, cyMin = c.y + delta.Y, cyMax = c.yMax + delta.Y;
        if (horizontal)
        {
            // Content smaller than the view keeps its left edge at the view's left edge.
            if (cxMin > v.x) offset.X = v.x - cxMin;
            else if (cxMax < v.xMax) offset.X = MathF.Min(v.xMax - cxMax, v.x - cxMin);
        }
        if (vertical)
        {
            // Content smaller than the view keeps its top edge at the view's top edge.
            if (cyMax < v.yMax) offset.Y = v.yMax - cyMax;
            else if (cyMin > v.y) offset.Y = MathF.Max(v.y - cyMin, v.yMax - cyMax);
        }
        return offset;
    }

    public Vector2 normalizedPosition => new(horizontalNormalizedPosition, verticalNormalizedPosition);

    /// <summary>0 with the content's bottom end at the view's bottom, 1 with its top end at the view's top.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null) return 0;
            var (c, v) = Bounds();
            if (c.height <= v.height) return v.y > c.y ? 1 : 0;
            return (v.y - c.y) / (c.height - v.height);
        }
        set
        {
            if (content == null) return;
            var (c, v) = Bounds();
            var hidden = c.height - v.height;
            var targetMin = v.y - Math.Clamp(value, 0f, 1f) * hidden;
            var p = ContentPosition;
            SetContentPosition(new Vector2(p.X, p.Y + (targetMin - c.y)));
            velocity.Y = 0;
        }
    }

    /// <summary>0 with the content's left end at the view's left, 1 with its right end at the view's right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (content == null) return 0;
            var (c, v) = Bounds();
            if (c.width <= v.width) return v.x > c.x ? 1 : 0;
            return (v.x - c.x) / (c.width - v.width);
        }
        set
        {
            if (content == null) return;
            var (c, v) = Bounds();
            var hidden = c.width - v.width;
            var targetMin = v.x - Math.Clamp(value, 0f, 1f) * hidden;
            var p = ContentPosition;
            SetContentPosition(new Vector2(p.X + (targetMin - c.x), p.Y));
            velocity.X = 0;
        }
    }

    /// <summary>Stops the gliding (and any spring back in progress).</summary>
    public void StopMovement() => velocity = Vector2.Zero;
}
