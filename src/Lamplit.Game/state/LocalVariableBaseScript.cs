/// <summary>A named value kept on a scene object.</summary>
public abstract class LocalVariableBaseScript<T> : Behaviour
{
    public string id = "";
    public T? variable;
}
