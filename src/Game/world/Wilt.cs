/*
 * Waits After seconds, scales Body linearly down over Over seconds, then destroys the component's
 * own object, with or without a Body.
 */
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>Shrinks its body away after a while and then removes its object.</summary>
public sealed class Wilt : Component
{
    public float After = 90f, Over = 3f;
    public Transform? Body;

    protected override void Start() => StartRoutine(Wither());

    IEnumerator<object?> Wither()
    {
        yield return new WaitSeconds(After);
        var start = Body?.LocalScale ?? Vector3.One;
        // An Over of zero skips the loop, so the division below never meets it.
        for (float t = 0; t < Over; t += Time.DeltaTime)
        {
            if (Body is not null) Body.LocalScale = start * (1 - t / Over);
            yield return null;
        }
        World.Destroy(SceneObject);
    }
}
