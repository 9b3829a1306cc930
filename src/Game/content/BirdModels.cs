using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The hub's birds: a small gull-like bird with beating wings, its model high above its root (the
/// root's height is its swing alone), and the root's <see cref="MovingBird"/>.
/// </summary>
internal static class BirdModels
{
    static readonly (Color Body, Color Wing)[] Looks =
    [
        (Color.FromHex("#F4F4F0"), Color.FromHex("#9AA4AC")), (Color.FromHex("#3A3A44"), Color.FromHex("#22222A")),
        (Color.FromHex("#E8E0D0"), Color.FromHex("#B07A4A")),
    ];

    /// <summary>Bird <paramref name="k"/> (0..8): its look, its model's height over its root and its flight.</summary>
    public static Template Bird(int k, float height, float speed, float swingRate, float swing) => new($"Bird_{k + 1}", o =>
    {
        var (body, wing) = Looks[k % Looks.Length];
        // Flying along +x: the model's nose points there.
        var model = Parts.Group(o, "Model", new Vector3(0, height, 0), 0.55f + 0.08f * (k % 3), new Vector3(0, 90, 0));
        Parts.Add(model, "Body", Low.Ball, body, Vector3.Zero, new Vector3(0.32f, 0.3f, 0.8f));
        Parts.Add(model, "Head", Low.Ball, body, new Vector3(0, 0.1f, 0.42f), 0.26f);
        Parts.Add(model, "Beak", Low.Gem, Color.FromHex("#F0A030"), new Vector3(0, 0.08f, 0.6f), new Vector3(0.06f, 0.05f, 0.16f));
        Parts.Add(model, "Tail", Low.Gem, wing, new Vector3(0, 0.02f, -0.48f), new Vector3(0.22f, 0.04f, 0.26f));
        var wings = new List<Transform>();
        foreach (float side in new[] { -1f, 1f })
        {
            var shoulder = Parts.Group(model, side < 0 ? "Wing_L" : "Wing_R", new Vector3(side * 0.12f, 0.08f, 0.02f));
            Parts.Add(shoulder, "Feathers", Low.Gem, wing, new Vector3(side * 0.42f, 0, 0), new Vector3(0.85f, 0.035f, 0.34f));
            wings.Add(shoulder.Transform);
        }
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
        model.AddComponent(new WingBeat { Wings = wings.ToArray(), Phase = k * 0.9f });
        o.AddComponent(new MovingBird { horizontalSpeed = speed, verticalSpeed = swingRate, amplitude = swing });
    });
}

/// <summary>A bird's wings beat, with a glide now and then.</summary>
public sealed class WingBeat : Component
{
    public Transform[] Wings = [];
    public float Phase;

    protected override void Update()
    {
        float t = (float)Time.TimeExact + Phase;
        // Beats for most of each 4 s, then a short glide with the wings held level.
        float beat = (t % 4f) < 3f ? 38f * MathF.Sin(t * 9f) : 4f;
        for (int i = 0; i < Wings.Length; i++)
            Wings[i].LocalRotation = MathEx.Euler(0, 0, (i == 0 ? -1 : 1) * beat);
    }
}
