using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The map camera: the map follows a finger (or the held mouse) sideways, and on the desktop
/// the wheel, the arrow keys and A/D pan it too, always between <see cref="limits"/>. An open
/// panel locks it; a press on the interface is left to the interface, except on the map's own
/// colonies, which a drag may start on.
/// </summary>
public sealed partial class CameraMovement : Component
{
    private static readonly WorldLocal<CameraMovement?> s_instance = new();

    public static CameraMovement? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>Pan speed factor; at 60 frames a second, 60 keeps the map under the finger.</summary>
    public float speed = 60f;

    /// <summary>Lowest and highest camera x.</summary>
    public float[] limits = [0f, 0f];

    public Vector2 startMousePos;
    public bool ismouseTouch;
    public Vector3 diferrence;
    public bool isMenuOpen;

    /// <summary>World units one wheel step pans.</summary>
    public float wheelStep = 6f;

    /// <summary>World units a second a held key pans.</summary>
    public float keySpeed = 36f;

    /// <summary>The interface layer that carries the map's colonies: presses on it still drag the map.</summary>
    public UIElement? mapLayer;

    private Camera? _camera;

    protected override void Awake()
    {
        Instance = this;
        _camera = GetComponent<Camera>();
        // A panel that opened before the camera woke still holds it.
        isMenuOpen = AnyPanelOpen();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A camera x held between the limits.</summary>
    public static float Clamp(float x, float[] limits)
    {
        if (x < limits[0]) return limits[0];
        if (x > limits[1]) return limits[1];
        return x;
    }

    /// <summary>Puts the camera at <paramref name="x"/>, held between the limits.</summary>
    public void MoveTo(float x) => Transform.Position = new Vector2(Clamp(x, limits), Transform.Position.Y);

    protected override void Update()
    {
        if (isMenuOpen)
        {
            // The tap that opened the panel ends under the lock; its drag must not outlive it.
            if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Ended) ismouseTouch = false;
            return;
        }
        if (_camera is null) return;
        DesktopPan();
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (!ismouseTouch && !OverOtherUi(touch.Position))
                {
                    startMousePos = _camera.CanvasToWorld(touch.Position);
                    ismouseTouch = true;
                }
                break;
            case TouchPhase.Moved when ismouseTouch:
                var now = _camera.CanvasToWorld(touch.Position);
                diferrence = new Vector3(now.X - startMousePos.X, now.Y - startMousePos.Y, 0f);
                MoveTo(Transform.Position.X - diferrence.X * Time.DeltaTime * speed);
                startMousePos = _camera.CanvasToWorld(touch.Position);
                break;
            case TouchPhase.Ended:
                ismouseTouch = false;
                break;
        }
    }

    private void DesktopPan()
    {
        if (EventSystem.Current?.KeyboardCaptured == true) return;
        var step = 0f;
        if (Input.Wheel != 0f && !OverOtherUi(Input.PointerPosition)) step -= Input.Wheel * wheelStep;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) step -= keySpeed * Time.DeltaTime;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) step += keySpeed * Time.DeltaTime;
        if (step != 0f) MoveTo(Transform.Position.X + step);
    }

    // A button or panel under the pointer takes it; the colonies on the map layer do not.
    private bool OverOtherUi(Vector2 at)
    {
        if (!Input.PointerOverUi) return false;
        var hit = EventSystem.Current?.Raycast(at);
        if (hit is null) return false;
        for (var e = hit; e is not null; e = e.ParentElement)
            if (e == mapLayer) return false;
        return true;
    }
}
