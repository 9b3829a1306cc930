using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// A short line near the top of the screen saying why a press did nothing ("Terrarium 5 is
/// locked"); it shows for a few seconds, and a new line replaces the one showing.
/// </summary>
public sealed class Notice : Component
{
    public const string ObjectName = "Canvas_Notice";
    public const float Seconds = 3f;

    public Text? Line;
    public SceneObject? Card;
    float until;

    public string? Showing => Card is { ActiveSelf: true } && Line is not null ? Line.Value : null;

    /// <summary>Says <paramref name="text"/> in the scene's notice line, made the first time it is needed.</summary>
    public static void Show(World world, string text)
    {
        var notice = world.FindComponent<Notice>() ?? Create(world);
        notice.Say(text);
    }

    public void Say(string text)
    {
        if (Line is not null) Line.Value = text;
        Card?.SetActive(true);
        until = Time.Time + Seconds;
    }

    protected override void Update()
    {
        if (Card is { ActiveSelf: true } && Time.Time >= until) Card.SetActive(false);
    }

    static Notice Create(World world)
    {
        var canvas = Ui.CreateCanvas(world, ObjectName, sortOrder: 40);
        var card = Ui.CreatePanel(canvas.Transform, "Notice", UiTheme.PanelColor with { A = 0.94f });
        card.CornerRadius = UiTheme.PanelRadius;
        card.RaycastTarget = false;
        card.Rect().Place(Anchor.Top, new Vector2(0, -92), new Vector2(560, 52));
        var line = Ui.CreateText(card.Transform, "Line", "", 21, TextAnchor.MiddleCenter);
        line.Rect().Stretch(12, 4, 12, 4);
        var notice = canvas.SceneObject.AddComponent(new Notice { Line = line, Card = card.SceneObject });
        card.SceneObject.SetActive(false);
        return notice;
    }
}

/// <summary>
/// On a button that cannot always act: while <see cref="Why"/> gives a reason the button takes no
/// press, and a press on it says that reason in the notice line.
/// </summary>
public sealed class SaysWhy : Component
{
    public Func<string?>? Why;
    /// <summary>False where another component already decides whether the button takes presses; this one then only speaks.</summary>
    public bool SetsPressable = true;

    protected override void Update()
    {
        if (GetComponent<Button>() is not { } button) return;
        var reason = Why?.Invoke();
        if (SetsPressable && button.Interactable != (reason is null)) button.Interactable = reason is null;
        if (reason is not null && World.GetSystem<UiSystem>()?.RefusedWidget == button) Notice.Show(World, reason);
    }
}
