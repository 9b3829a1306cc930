using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// Carries a bird along x by <see cref="horizontalSpeed"/> every physics step (not scaled by time)
/// while its height swings as <see cref="amplitude"/> × sin(<see cref="verticalSpeed"/> × the real
/// time since the game started): the height is the swing itself, so two birds of one swing are at
/// one height whenever they were made. Nothing bounds the drift. The bird's model sits above its root.
/// </summary>
public sealed class MovingBird : Component
{
    public float horizontalSpeed;
    public float verticalSpeed;
    public float amplitude;
    public Vector3 tempPosition;

    protected override void Start() => tempPosition = Transform.Position;

    protected override void FixedUpdate()
    {
        tempPosition.X += horizontalSpeed;
        tempPosition.Y = amplitude * MathF.Sin(verticalSpeed * Time.RealtimeSinceStartup);
        Transform.Position = tempPosition;
    }
}

/// <summary>
/// Once its object starts, "SpawnObjectsOverTime" makes a copy of each of nine templates at its way
/// point, unturned, 2, 5, 8, 12, 15, 18, 21, 24 and 27 s after the start. A list shorter than nine
/// (or an empty entry) ends the run there with one log line; the copies made stay.
/// </summary>
public sealed class SpawnOverTime : Component
{
    /// <summary>The wait before each of the nine copies.</summary>
    public static readonly float[] Waits = [2, 3, 3, 4, 3, 3, 3, 3, 3];

    public readonly List<Template?> prefabToSpawn = new();
    public readonly List<Transform?> wayPoints = new();

    protected override void Start() => StartRoutine(nameof(SpawnObjectsOverTime));

    public System.Collections.IEnumerator SpawnObjectsOverTime()
    {
        for (int i = 0; i < Waits.Length; i++)
        {
            yield return new WaitSeconds(Waits[i]);
            if (i >= prefabToSpawn.Count || i >= wayPoints.Count || prefabToSpawn[i] is not { } template || wayPoints[i] is not { } point || !point.SceneObject.IsAlive)
            {
                Log.Warning($"{nameof(SpawnOverTime)} on '{Name}': no template or way point {i}; {i} of {Waits.Length} made.");
                yield break;
            }
            World.Instantiate(template, point.Position, Quaternion.Identity);
        }
    }
}
