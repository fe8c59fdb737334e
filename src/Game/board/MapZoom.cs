using System.Numerics;
using Engine;

namespace Game;

/// <summary>Map inspection's view of the whole board: the wheel or the zoom button moves between the close view
/// and one where every square fits on the screen, with the towns' names written large enough to read.</summary>
public sealed class MapZoom : Component
{
    public Camera2D? camera;
    public CameraController? cameraController;
    /// <summary>Screen pixels per world unit close up, and with the whole board in view.</summary>
    public float closePixels = 100f, wholePixels = 56f;
    /// <summary>The world point framed when the whole board shows.</summary>
    public Vector3 boardCentre;
    /// <summary>Town names shown only while zoomed out.</summary>
    public List<SceneObject> farLabels = new();
    public Text? buttonLabel;
    public float wheelStep = 0.25f;
    private float zoom;           // 0 close .. 1 whole board
    private float target;
    private bool active;

    public bool ZoomedOut => target >= 0.5f;

    /// <summary>Map inspection starts: the wheel zooms from now on.</summary>
    public void Begin() { active = true; target = zoom = 0; Apply(); }

    /// <summary>Map inspection ends: back to the close view at once.</summary>
    public void End() { active = false; target = zoom = 0; Apply(); }

    /// <summary>The zoom button: the whole board, or back to close up.</summary>
    public void Toggle() => target = ZoomedOut ? 0 : 1;

    public override void Update(float dt)
    {
        if (!active) return;
        float wheel = Platform.Pointer.Wheel;
        if (wheel != 0 && !UiEventSystem.PressIsOnUi) target = Math.Clamp(target - wheel * wheelStep, 0, 1);
        if (zoom == target) return;
        zoom = Math.Abs(target - zoom) < 0.02f ? target : zoom + (target - zoom) * Math.Min(1, dt * 12);
        Apply();
    }

    private float lastZoom = -1;

    private void Apply()
    {
        if (camera == null || zoom == lastZoom) return;
        float before = lastZoom < 0 ? 0 : lastZoom;
        lastZoom = zoom;
        camera.PixelsPerUnit = closePixels + (wholePixels - closePixels) * zoom;
        // Zooming out drifts the view towards the board's middle, so the whole board comes into frame.
        if (cameraController != null && zoom > before)
        {
            var p = camera.Owner.WorldPosition;
            float k = (zoom - before) / Math.Max(0.001f, 1 - before);
            camera.Owner.WorldPosition = new Vector3(p.X + (boardCentre.X - p.X) * k, p.Y + (boardCentre.Y - p.Y) * k, p.Z);
        }
        bool far = zoom >= 0.5f;
        foreach (var l in farLabels) if (l.ActiveSelf != far) l.SetActive(far);
        if (buttonLabel != null) buttonLabel.Content = ZoomedOut ? "拡大" : "全体";
    }
}
