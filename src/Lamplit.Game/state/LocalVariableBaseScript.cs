/// <summary>A named value kept on a scene object.</summary>
public abstract class LocalVariableBaseScript<T> : Behaviour
{
    public string id = "";
    public T? variable;
}

/// <summary>A named scene-object reference ("character" is looked up by sub-commands).</summary>
public class LocalVariableObjectScript : LocalVariableBaseScript<SceneObject> { }
