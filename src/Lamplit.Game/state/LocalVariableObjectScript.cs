/// <summary>A named scene-object reference ("character" is looked up by sub-commands).</summary>
public class LocalVariableObjectScript : LocalVariableBaseScript<SceneObject> { }
