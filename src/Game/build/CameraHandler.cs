using Engine;

namespace Terrarium;

/// <summary>
/// The build camera's handler on "CameraDefault". The flag board stops its pan and zoom while an
/// item is being placed; its modes, pan and zoom live in the other parts of this class.
/// </summary>
public sealed partial class CameraHandler : Component
{
    public const string ObjectName = "CameraDefault";

    /// <summary>Touch and mouse pan and zoom follow the player only while true.</summary>
    public bool canCameraMove = true;
}
