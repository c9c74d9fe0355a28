/// <summary>The panel of one case: its title, picture, description and hint, and once it is complete its resolution.</summary>
public class CaseDetailUIScript : SingletonBehaviour<CaseDetailUIScript>
{
    public TextLabel? caseTitle;
    public Image? caseImage;
    public TextLabel? caseText;
    public TextLabel? hintText;
    public AudioClip? audioClip;

    /// <summary>
    /// Hiding deactivates the whole scene object, yet a click in the case list can still open it,
    /// since Instance also finds inactive objects.
    /// </summary>
    protected override void OnStart() => hideDetail();

    public void hideDetail() => SceneObject.SetActive(false);

    public void showDetail(EventAsset eventSO)
    {
        SceneObject.SetActive(true);
        if (audioClip.Alive()) AudioManager.Instance?.playSE(audioClip, 0.03f);
        var csv = PerRuntime<CSVImporter>.Live();
        // Looks up the text by the event's guid, with columns 0 to 3 for name, description, memo
        // and hint; without an importer the authored text is shown.
        string Text(int column, string authored) => csv is null ? authored : csv.getValue(eventSO.guid, column, authored);
        if (caseTitle.Alive()) caseTitle.text = Text(0, eventSO.eventName);
        if (caseImage.Alive()) caseImage.texture = eventSO.sprite;
        var text = Text(1, eventSO.description);
        // The memo gives the resolution away, so it follows the description on a new line only in
        // the Complete state.
        if (eventSO.stateType == EventAsset.StateType.Complete) text += "\n" + Text(2, eventSO.memo);
        if (caseText.Alive()) caseText.text = text;
        if (hintText.Alive()) hintText.text = Text(3, eventSO.hint);
    }
}
