using System.Collections;
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The map camera: the map follows a finger (or the held mouse) sideways, and on the desktop
/// the wheel and the arrow keys pan it too, always between <see cref="limits"/>. An open panel
/// locks it, and a drag that starts over the interface is left to the interface.
/// </summary>
public sealed partial class CameraMovement : Component
{
    public static CameraMovement? Instance { get; private set; }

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

    /// <summary>World units a second an arrow key pans.</summary>
    public float keySpeed = 30f;

    private Camera? _camera;

    protected override void Awake()
    {
        Instance = this;
        _camera = GetComponent<Camera>();
    }

    protected override IEnumerator? Start()
    {
        _camera ??= GetComponent<Camera>();
        return null;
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

    protected override void Update()
    {
        if (isMenuOpen || _camera is null) return;
        DesktopPan();
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // A press on a button or panel belongs to it, not to the map.
                if (!ismouseTouch && !Input.PointerOverUi)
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
        var step = 0f;
        if (Input.Wheel != 0f && !Input.PointerOverUi) step -= Input.Wheel * wheelStep;
        if (Input.GetKey(Key.Left)) step -= keySpeed * Time.DeltaTime;
        if (Input.GetKey(Key.Right)) step += keySpeed * Time.DeltaTime;
        if (step != 0f) MoveTo(Transform.Position.X + step);
    }

    private void MoveTo(float x) => Transform.Position = new Vector2(Clamp(x, limits), Transform.Position.Y);
}
