namespace MyCommands;

/// <summary>
/// An ordered multi-way branch: the first listed condition that holds decides the next node (its
/// <see cref="IfBaseComponent.trueCommand"/> is copied into this node's <see cref="MyIfBase.trueCommand"/>);
/// when none holds, <see cref="MyIfBase.falseCommand"/> follows.
/// </summary>
public class MyIfMultiple : MyIfBase
{
    public List<IfBaseComponent> ifBaseComponents = new();

    public override string title() => "条件複数";

    public override string customDescription()
    {
        customDescriptonString = "ifCount:" + (ifBaseComponents?.Count ?? 0);
        return customDescriptonString;
    }

    public override bool check()
    {
        if (ifBaseComponents is null) return false;
        foreach (var c in ifBaseComponents)
        {
            if (c.Gone() || !c.check()) continue;
            trueCommand = c.trueCommand;
            return true;
        }
        return false;
    }

    /// <summary>Adds a condition of type <paramref name="_type"/> to this node's object and lists it last.</summary>
    public IfBaseComponent add(Type _type)
    {
        if (!typeof(IfBaseComponent).IsAssignableFrom(_type))
            throw new ArgumentException($"{_type.Name} is not a condition component; expected IfBaseComponent or a class derived from it", nameof(_type));
        var c = (IfBaseComponent)SceneObject.AddComponent(_type);
        c.hideInInspector = true;
        ifBaseComponents.Add(c);
        return c;
    }

    /// <summary>Takes the condition off the list; it stays on the object.</summary>
    public void remove(IfBaseComponent _ifBaseComponent) => ifBaseComponents.Remove(_ifBaseComponent);

    /// <summary>Links the branch of the listed condition whose instance id is <paramref name="instanceID"/>.</summary>
    public void setNext(MyCommandBase myCommandBase, int instanceID)
    {
        foreach (var c in ifBaseComponents)
            if (c.Alive() && c.GetInstanceID() == instanceID) c.trueCommand = myCommandBase;
    }
}
