using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The first-person walker on "PlayerController": the camera rig switches it on in first person.
/// It walks the body with the walking axes, turns the body and pitches its head camera with the
/// look axes (the pitch kept within <see cref="camAngle"/> of the horizon), and stops looking while
/// the build menu covers the view; walking goes on.
/// <para>
/// It listens to the menu from every enabling to the next disabling, so leaving first person and
/// coming back keeps the menu's block working.
/// </para>
/// </summary>
public sealed class PlayerController : Component
{
    public const string ObjectName = "PlayerController";

    /// <summary>Pitch limit in degrees, below and above the horizon.</summary>
    public float camAngle = 50f;
    /// <summary>Walking speed at full stick, in view units a second.</summary>
    public float MoveSpeed = 7f;
    /// <summary>Degrees per unit of the look axes with the engine's own axes.</summary>
    public float RotSpeed = 5f;
    /// <summary>Degrees per unit of the look axes with the on-screen sticks.</summary>
    public float RotSpeed_m = 4.2f;
    public Transform? myTransform;
    public CharacterController? controller;
    public Transform? cam;
    public ObjectSelector? selector;
    public bool stopCamRotation;
    /// <summary>The pitch change of the current frame, in degrees.</summary>
    public float vertRot;

    ObjectSelector? listeningTo;

    protected override void Start()
    {
        controller = GetComponent<CharacterController>();
        myTransform = Transform;
        cam = (GetComponent<Camera>() ?? GetComponentInChildren<Camera>(includeInactive: true))?.Transform;
        selector = GetComponent<ObjectSelector>();
        Listen();
    }

    protected override void OnEnable()
    {
        // Before the first start the selector is not known yet; the start subscribes.
        if (myTransform is not null) Listen();
    }

    protected override void OnDisable()
    {
        if (listeningTo is not null) listeningTo.OnMenuCollapse -= BlockCamera;
        listeningTo = null;
    }

    void Listen()
    {
        selector ??= GetComponent<ObjectSelector>();
        if (selector is null || listeningTo == selector) return;
        selector.OnMenuCollapse += BlockCamera;
        listeningTo = selector;
    }

    protected override void Update()
    {
        MoveCharacter_Mobile();
        if (!stopCamRotation) RotateControllerAndCamera_Mobile();
    }

    public void BlockCamera(bool val) => stopCamRotation = !val;

    // The frame step takes the stick input; the keyboard-and-mouse variants read the engine's
    // own axes of the same names and turn at RotSpeed.
    public void MoveCharacter_Mobile() => Walk(FirstPersonInput.Axis(Input, "Vertical"), FirstPersonInput.Axis(Input, "Horizontal"));
    public void RotateControllerAndCamera_Mobile() => Look(FirstPersonInput.Axis(Input, "Mouse X"), FirstPersonInput.Axis(Input, "Mouse Y"), RotSpeed_m);
    public void MoveCharacter() => Walk(Input.GetAxis("Vertical"), Input.GetAxis("Horizontal"));
    public void RotateControllerAndCamera() => Look(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"), RotSpeed);

    void Walk(float v, float h)
    {
        if (controller is null) return;
        var velocity = (Transform.Forward * v + Transform.Right * h) * MoveSpeed;
        // View units to world units: the walker is as large as its view space makes it.
        controller.SimpleMove(velocity * Transform.LossyScale.Y);
    }

    void Look(float x, float y, float speed)
    {
        Transform.Rotate(new Vector3(0, x * speed, 0));
        vertRot = -(y * speed);
        if (cam is null) return;
        var euler = cam.EulerAngles;
        float pitch = euler.X;
        if (pitch <= camAngle + 1 || pitch >= 360 - camAngle - 1)
        {
            float p = pitch + vertRot;
            if (p > camAngle && p <= 180) p = camAngle;
            else if (p > 180 && p < 360 - camAngle) p = 360 - camAngle;
            cam.Rotation = MathEx.Euler(p, euler.Y, 0);
        }
        else cam.Rotation = Quaternion.Identity;
    }
}

/// <summary>
/// The axes first person reads: an on-screen stick while it is held or pushed, else the keys for walking and
/// a mouse drag (either button, begun off the sticks) for looking, so the view does not turn
/// while the pointer only travels to a button.
/// </summary>
public static class FirstPersonInput
{
    public static float Axis(InputState input, string name)
    {
        foreach (var stick in input.Sticks)
            if (stick.Enabled && (stick.IsHeld || stick.Value != Vector2.Zero) && (stick.HorizontalAxis == name || stick.VerticalAxis == name))
                return input.GetStickAxis(name);
        if (name is "Mouse X" or "Mouse Y")
        {
            bool dragging = input.GetMouseButton(1) || (input.GetMouseButton(0) && !AnyStickHeld(input));
            return dragging && !input.GetMouseButtonDown(0) && !input.GetMouseButtonDown(1) ? input.GetAxis(name) : 0f;
        }
        return input.GetAxis(name);
    }

    static bool AnyStickHeld(InputState input)
    {
        foreach (var stick in input.Sticks)
            if (stick.IsHeld) return true;
        return false;
    }
}
