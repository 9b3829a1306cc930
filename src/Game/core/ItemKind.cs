namespace Terrarium;

/// <summary>The kinds of placed items whose instances are numbered, saved and restored.</summary>
public enum ItemKind
{
    Succulent,
    Moss,
    Stone,
    Stick,
    Firefly,
    PropPack1,
    Mushroom,
}
