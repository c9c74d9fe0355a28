/// <summary>Opens and closes the case list; opening brings the list in line with the cases' states.</summary>
public class CaseListUIScript : GroupScreenScript<CaseListUIScript>
{
    public CaseUIScript? list;

    protected override void Opened()
    {
        if (list.Alive()) list.updateList();
    }
}
