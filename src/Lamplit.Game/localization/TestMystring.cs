/// <summary>Holds one authored <see cref="MyStringObject"/>; it does nothing at run time.</summary>
public class TestMystring : Behaviour
{
    public MyStringObject MyStringObject = new();
}
