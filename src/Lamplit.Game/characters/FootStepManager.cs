/// <summary>The two feet of a character; animation events call one per step.</summary>
public class FootStepManager : Behaviour
{
    public FootStepController? r;
    public FootStepController? l;

    public void footStepR()
    {
        if (r.Alive()) r.playFootStep();
    }

    public void footStepL()
    {
        if (l.Alive()) l.playFootStep();
    }
}
