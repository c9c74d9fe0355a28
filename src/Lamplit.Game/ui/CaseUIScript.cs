using StateType = EventAsset.StateType;

/// <summary>
/// The case list: one numbered button per case. A case not started shows its number and question marks and does
/// nothing; a started one shows its translated name and opens the detail panel.
/// </summary>
public class CaseUIScript : Behaviour, IAuthoredLinkCheck
{
    public EventAsset[] caseEventSOs = [];
    public CaseButtonScript? templateButton;
    public List<CaseButtonScript> buttons = new();
    public GlobalVariableStringAsset? caseSO;
    [Authored] protected string caseString = "CASE";

    internal string CaseString => caseString;

    protected override void OnStart()
    {
        if (caseSO.Alive() && PerRuntime<CSVImporter>.Live() is { } csv) caseString = csv.getValue(caseSO.guid, 0, caseString);
        setList();
    }

    /// <summary>Builds the buttons afresh, one per case.</summary>
    public void setList()
    {
        foreach (var b in buttons)
            if (b.Alive()) Runtime.DestroyNow(b.SceneObject);
        buttons.Clear();
        if (templateButton.Gone())
        {
            if (caseEventSOs.Length > 0) Log.Error($"CaseUIScript on '{SceneObject.Transform.Path}': no button template (templateButton); the cases cannot be listed");
            return;
        }
        for (int i = 0; i < caseEventSOs.Length; i++)
        {
            var clone = Runtime.Instantiate(templateButton.SceneObject, Transform);
            if (!clone.ActiveSelf) clone.SetActive(true);
            var button = clone.GetComponent<CaseButtonScript>()!;
            Fill(button, i);
            buttons.Add(button);
        }
    }

    /// <summary>Refreshes the titles and clicks of the buttons already built (builds them when there are none yet).</summary>
    public void updateList()
    {
        if (buttons.Count != caseEventSOs.Length)
        {
            setList();
            return;
        }
        for (int i = 0; i < caseEventSOs.Length; i++)
            if (buttons[i].Alive()) Fill(buttons[i], i);
    }

    private void Fill(CaseButtonScript button, int i)
    {
        var e = caseEventSOs[i];
        string number = caseString + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (e.Gone() || e.stateType == StateType.NonActive)
        {
            button.setButton(number + "_??????", null);
            return;
        }
        button.setButton(number + "_" + caseName(e.guid, e.eventName), () => showDetail(e));
    }

    public string caseName(string guid, string @default) =>
        PerRuntime<CSVImporter>.Live() is { } csv ? csv.getValue(guid, 0, @default) : @default;

    public void showDetail(EventAsset eventSO) => CaseDetailUIScript.Instance?.showDetail(eventSO);

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks()
    {
        for (int i = 0; i < caseEventSOs.Length; i++)
            if (caseEventSOs[i].Gone())
                yield return (nameof(caseEventSOs), $"case {i + 1} names no event; expected an event asset, such as events/case1_dark_lamp.yaml");
        if (caseEventSOs.Length > 0 && templateButton.Gone())
            yield return (nameof(templateButton), "the list needs a button template; expected {object: PATH, type: CaseButtonScript}");
    }
}
