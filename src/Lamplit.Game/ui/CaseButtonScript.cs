/// <summary>One button of the case list: its title, and what a click opens.</summary>
public class CaseButtonScript : Behaviour
{
    public Button? button;
    public TextLabel? nameText;

    /// <summary>Shows the title and replaces the click added at run time by <paramref name="callback"/> (none: the button does nothing).</summary>
    public void setButton(string caseTitle, Action? callback)
    {
        if (nameText.Alive()) nameText.text = caseTitle;
        if (button.Gone()) return;
        button.onClick.RemoveAllListeners();
        if (callback is not null) button.onClick.AddListener(callback);
    }
}
