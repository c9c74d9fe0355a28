/// <summary>Fades a UI group by event states: alpha <see cref="trueValue"/> while the conditions hold, else <see cref="falseValue"/>.</summary>
public class EventStateCanvasGroupScript : EventStateBaseScript
{
    [Authored] private UIGroup? canvasGroup;
    public float trueValue = 1f;
    public float falseValue = 0.1f;

    internal UIGroup? CanvasGroup { get => canvasGroup; set => canvasGroup = value; }

    public override bool action()
    {
        if (canvasGroup.Gone()) canvasGroup = GetComponent<UIGroup>();
        return base.action();
    }

    public override void trueAction()
    {
        if (canvasGroup.Alive()) canvasGroup.alpha = trueValue;
    }

    public override void falseAction()
    {
        if (canvasGroup.Alive()) canvasGroup.alpha = falseValue;
    }
}
