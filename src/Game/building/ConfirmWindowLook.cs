using Engine;

namespace Terrarium;

/// <summary>
/// The confirm window as it opens: the question and a live Place, or, when the chosen item cannot
/// be booked, the reason in the question's place over a Place that takes no press.
/// </summary>
public sealed class ConfirmWindowLook : Component
{
    public const string Question = "Place it here?";
    static readonly Color ReasonColour = Color.FromHex("#FFB4A8");

    public Text? Title;
    public Button? Place;

    public void Show(string? refusal)
    {
        if (Title is not null)
        {
            Title.Value = refusal ?? Question;
            Title.Color = refusal is null ? UiTheme.TextColor : ReasonColour;
        }
        if (Place is not null) Place.Interactable = refusal is null;
    }
}
