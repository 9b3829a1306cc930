using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>Where the showcase stands when its container is the one shown.</summary>
public sealed class ShowcaseSeat : Component
{
    public Vector3 At;
}
