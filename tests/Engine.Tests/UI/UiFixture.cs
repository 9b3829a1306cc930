using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>A headless world with a 1280 x 720 screen, where a canvas of the default reference resolution maps one unit to one pixel.</summary>
public sealed class UiFixture
{
    public HeadlessHost Host { get; } = new();
    public World World => Host.World;
    public List<string> Clicks { get; } = new();

    public Canvas Canvas(string name, int sortOrder = 0) => Ui.CreateCanvas(World, name, sortOrder);

    /// <summary>A button whose clicks are written down by name.</summary>
    public Button Button(Transform parent, string name, Vector2 position, Vector2? size = null)
    {
        var b = Ui.CreateButton(parent, name, name, () => Clicks.Add(name));
        b.Rect().Place(Anchor.BottomLeft, position, size ?? new Vector2(200, 60));
        return b;
    }
}
