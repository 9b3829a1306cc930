using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>The hub's picture frame: an easel on the lawn by the pond whose canvas shows the configured picture ("picture_url").</summary>
public static partial class Scenes
{
    public const string PictureFrameName = "PictureFrame";
    public static readonly Vector3 PictureFrameSpot = new(1.75f, 0.3f, -1.7f);

    static void HubPictureFrame(World world)
    {
        var frame = world.Create(PictureFrameName);
        frame.Transform.Position = PictureFrameSpot;
        frame.Transform.Rotation = MathEx.Euler(0, -18f, 0);
        frame.Transform.LocalScale = new Vector3(0.8f);
        var canvas = PictureFrame.Build(frame);
        canvas.AddComponent(new URL_texture { url = GameServices.Of(world).Config.PictureUrl });
    }
}
