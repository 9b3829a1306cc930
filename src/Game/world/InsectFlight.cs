using System.Collections;
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// A firefly's darting flight, on the insect (a child of the placed item, whose root keeps the
/// placed pose). It flies straight legs by a random offset from where it is, each covered in
/// 1 / <see cref="movementSpeed"/> s of flight, pauses <see cref="newPositionWaitTime"/> before each,
/// and goes back to "CenterofMap" whenever it is farther than <see cref="minDistance"/> from it on
/// x and y (z is not measured), above 8 or below 1. Positions, heights and the facing are world
/// values. A return to the centre keeps the leg going. Facing: the insect turns to its leg's
/// direction, a yaw from the leg's x and z offsets.
/// </summary>
public sealed class InsectFlight : Component
{
    public const string CenterName = "CenterofMap";
    public const float Ceiling = 8f, Floor = 1f;

    public bool selectNewRandomPosition = true;
    public bool waitingForNewPosition;
    public float minX = -5f, maxX = 5f;
    public float minY = 0f, maxY = 3f;
    public float minZ = -5f, maxZ = 5f;
    public float movementSpeed = 5f;
    public float newPositionWaitTime = 0.2f;
    public float moveX, moveY, moveZ;
    public float newX, newY, newZ;
    public float frameX, frameY, frameZ;
    public float movedX, movedY, movedZ;
    public Transform? centerTransform;
    public float range;
    public float minDistance = 100f;
    public Animator? anim;

    bool saidNoCentre;

    protected override void Awake()
    {
        centerTransform = World.Find(CenterName)?.Transform;
        anim = GetComponent<Animator>();
    }

    protected override void Start() => anim?.SetBool("Firefly_Start", true);

    protected override void Update()
    {
        if (selectNewRandomPosition) StartRoutine(nameof(newRandomPosition));
        else if (!waitingForNewPosition) Fly();
        KeepInBounds();
    }

    void Fly()
    {
        float step = Time.DeltaTime * movementSpeed;
        var at = Transform.Position;
        frameX = moveX * step; movedX += frameX; newX = at.X + frameX;
        frameY = moveY * step; movedY += frameY; newY = at.Y + frameY;
        frameZ = moveZ * step; movedZ += frameZ; newZ = at.Z + frameZ;
        if (MathF.Abs(movedX) >= MathF.Abs(moveX) || MathF.Abs(movedY) >= MathF.Abs(moveY) || MathF.Abs(movedZ) >= MathF.Abs(moveZ))
        {
            selectNewRandomPosition = true;
            waitingForNewPosition = true;
            return;
        }
        Transform.Position = new Vector3(newX, newY, newZ);
        if (moveX != 0 || moveZ != 0) Transform.Rotation = MathEx.Euler(0, MathF.Atan2(moveX, moveZ) * MathEx.Rad2Deg, 0);
    }

    void KeepInBounds()
    {
        if (centerTransform is null || !centerTransform.SceneObject.IsAlive)
        {
            if (!saidNoCentre) Log.Warning($"{nameof(InsectFlight)} on '{Name}': no {CenterName} in the scene; it flies without bounds.");
            saidNoCentre = true;
            return;
        }
        var centre = centerTransform.Position;
        var at = Transform.Position;
        range = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(centre.X, centre.Y));
        if (range > minDistance) Transform.Position = centre;
        if (Transform.Position.Y > Ceiling) Transform.Position = centre;
        if (Transform.Position.Y < Floor) Transform.Position = centre;
    }

    public IEnumerator newRandomPosition()
    {
        selectNewRandomPosition = false;
        waitingForNewPosition = true;
        yield return new WaitSeconds(newPositionWaitTime);
        moveX = Random.Range(minX, maxX);
        moveY = Random.Range(minY, maxY);
        moveZ = Random.Range(minZ, maxZ);
        movedX = movedY = movedZ = 0;
        waitingForNewPosition = false;
    }
}
