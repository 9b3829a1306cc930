using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// A desktop camera for a scene of its own (no shipped scene carries it): the wheel moves it along
/// its view, a middle-button drag pans it (the scene follows the pointer, further at longer frames),
/// a right-button drag turns it in place. Any button going down anchors the drag, so a drag's first
/// frame moves nothing; movements under 1e-5 px leave the anchor and add up.
/// </summary>
public sealed class CameraControl : Component
{
    public float wheelSpeed = 1f;
    public float moveSpeed = 0.3f;
    public float rotateSpeed = 0.3f;
    public Vector3 preMousePos;

    protected override void Update() => MouseUpdate();

    void MouseUpdate()
    {
        float w = Input.GetAxis("Mouse ScrollWheel");
        if (w != 0) MouseWheel(w);
        var pointer = new Vector3(Input.PointerPosition, 0);
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)) preMousePos = pointer;
        MouseDrag(pointer);
    }

    public void MouseWheel(float delta) => Transform.Position += Transform.Forward * delta * wheelSpeed;

    public void MouseDrag(Vector3 mousePos)
    {
        var d = mousePos - preMousePos;
        if (d.Length() < 1e-5f) return;
        if (Input.GetMouseButton(2)) Transform.Translate(-d * Time.DeltaTime * moveSpeed, Space.Self);
        else if (Input.GetMouseButton(1)) CameraRotate(new Vector2(-d.Y * rotateSpeed, d.X * rotateSpeed));
        preMousePos = mousePos;
    }

    /// <summary>Tilts about its own right axis, then turns about the world's vertical, in place.</summary>
    public void CameraRotate(Vector2 angle)
    {
        Transform.RotateAround(Transform.Position, Transform.Right, angle.X);
        Transform.RotateAround(Transform.Position, MathEx.Up, angle.Y);
    }
}

/// <summary>Turns its object about its own vertical 5° a frame while an arrow key is held (left one way, right the other; both: still).</summary>
public sealed class AvaterRotate : Component
{
    public const float Step = 5f;

    protected override void Update()
    {
        if (Input.GetKey(Key.Left)) Transform.Rotate(MathEx.Up, Step, Space.Self);
        if (Input.GetKey(Key.Right)) Transform.Rotate(MathEx.Up, -Step, Space.Self);
    }
}
