using System.Numerics;
using Engine;

namespace Game;

/// <summary>The map camera: follows the piece, or follows the finger within fixed bounds while the map is
/// inspected.</summary>
public sealed class CameraController : Component
{
    public SceneObject? trackingTarget;
    public bool trackingMode = true;
    public bool canDragMove;
    public Vector3 offset;
    public Vector3 startCameraPosition;
    public Vector3 startDragPosition;
    public Vector3 currentDragPosition;
    public Vector3 diffDragPosition;
    public float moveRate = 100f;
    public float minX = -3.6f;
    public float maxX = 4.8f;
    public float minY = -4.8f;
    public float maxY = 9.7f;
    // A press that began on a button or panel is not a drag of the map.
    private bool dragging;

    public override void Awake()
    {
        // Taken before anything moves the piece, so the scene's framing of the start square is kept.
        if (trackingTarget != null) offset = Owner.WorldPosition - trackingTarget.WorldPosition;
    }

    public void TrackingOn() => trackingMode = true;
    public void TrackingOff() => trackingMode = false;
    public void DragMoveOn() => canDragMove = true;
    public void DragMoveOff() => canDragMove = false;

    public override void LateUpdate(float dt)
    {
        if (trackingMode)
        {
            if (trackingTarget != null) Owner.WorldPosition = trackingTarget.WorldPosition + offset;
            return;
        }
        if (!canDragMove) { dragging = false; return; }
        // A gamepad's right stick moves the view as a drag would: leaning right shows what is to the right.
        var lean = Platform.Keyboard.Scroll;
        if (lean != Vector2.Zero && !dragging)
        {
            var q = Owner.WorldPosition + new Vector3(lean.X, -lean.Y, 0) / moveRate;
            Owner.WorldPosition = new Vector3(Math.Clamp(q.X, minX, maxX), Math.Clamp(q.Y, minY, maxY), q.Z);
        }
        var pointer = Platform.Pointer;
        if (pointer.PressedThisFrame)
        {
            dragging = !UiEventSystem.PressIsOnUi;
            startCameraPosition = Owner.WorldPosition;
            startDragPosition = new Vector3(pointer.Position, 0);
        }
        if (pointer.Held && dragging)
        {
            currentDragPosition = new Vector3(pointer.Position, 0);
            diffDragPosition = startDragPosition - currentDragPosition;
            var p = startCameraPosition + diffDragPosition / moveRate;
            Owner.WorldPosition = new Vector3(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minY, maxY), p.Z);
        }
        if (!pointer.Held) dragging = false;
    }
}
