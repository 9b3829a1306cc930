using System.Globalization;
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The day's development overlay in the top-left corner, top to bottom: a box "Day: n", a box
/// "Time slider" and a vertical slider whose handle stands at the time of day (0 at the top, 1 at
/// the bottom). It only shows the clock: nothing in it takes a press, so dragging it changes nothing.
/// </summary>
sealed class DevelopmentOverlay
{
    public const string ObjectName = "DayNight_Overlay";
    const float TrackHeight = 200f, HandleHeight = 16f;

    readonly SceneObject root;
    readonly Text day;
    readonly RectTransform handle;
    int shownDay = -1;

    public DevelopmentOverlay(Component owner)
    {
        var canvas = Ui.CreateCanvas(owner.World, ObjectName, sortOrder: 50, parent: owner.Transform);
        root = canvas.SceneObject;
        var dayBox = Box(root, "Box_Day", -10);
        day = Ui.CreateText(dayBox.Transform, "Text", "", 18);
        day.RaycastTarget = false;
        var timeBox = Box(root, "Box_Time", -44);
        Ui.CreateText(timeBox.Transform, "Text", "Time slider", 18).RaycastTarget = false;
        var track = Ui.CreateImage(root.Transform, "Slider_Time", new Color(0, 0, 0, 0.45f), cornerRadius: 4);
        track.RaycastTarget = false;
        track.Rect().Place(Anchor.TopLeft, new Vector2(62, -80), new Vector2(12, TrackHeight));
        track.Rect().Pivot = Anchor.Top;
        var knob = Ui.CreateImage(track.Transform, "Handle", new Color(0.95f, 0.95f, 0.95f), cornerRadius: 4);
        knob.RaycastTarget = false;
        handle = knob.Rect().Place(Anchor.Top, Vector2.Zero, new Vector2(24, HandleHeight));
    }

    static SceneObject Box(SceneObject root, string name, float top)
    {
        var box = Ui.CreateImage(root.Transform, name, new Color(0, 0, 0, 0.55f), cornerRadius: 4);
        box.RaycastTarget = false;
        box.Rect().Place(Anchor.TopLeft, new Vector2(10, top), new Vector2(120, 28));
        box.Rect().Pivot = Anchor.TopLeft;
        return box.SceneObject;
    }

    /// <summary>The handle's offset down the track for a time of day.</summary>
    public static float HandleOffset(float time) => Math.Clamp(time, 0f, 1f) * (TrackHeight - HandleHeight);

    public void Show(int currentDay, float currentTime)
    {
        if (!root.ActiveSelf) root.SetActive(true);
        if (currentDay != shownDay)
        {
            day.Value = "Day: " + currentDay.ToString(CultureInfo.InvariantCulture);
            shownDay = currentDay;
        }
        handle.AnchoredPosition = new Vector2(0, -HandleOffset(currentTime));
    }

    public void Hide()
    {
        if (root.ActiveSelf) root.SetActive(false);
    }
}
