using System.Collections;

namespace MyCommands;

/// <summary>A node that runs its list of steps one after the other, each hosted on this node.</summary>
public class MySubCommands : MyCommandBase
{
    /// <summary>The editor's clipboard for copying entries between nodes; the game never reads it.</summary>
    public static SubCommandBase? copySubCommand;

    /// <summary>The editor's clipboard for copying several entries.</summary>
    public static List<SubCommandBase> copySubCommands = new();

    public List<SubCommandBase> subCommandBases = new();

    public override string title() => "コマンド";

    public override string customDescription()
    {
        customDescriptonString = "Num:" + subCommandBases.Count;
        return customDescriptonString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        yield return RunEntries(target);
        yield return null;
    }

    /// <summary>Runs the entries in list order, each as a frame task on this node; a missing entry is passed over.</summary>
    protected IEnumerator RunEntries(SceneObject target)
    {
        for (int i = 0; i < subCommandBases.Count; i++)
        {
            var entry = subCommandBases[i];
            if (entry.Gone()) continue;
            yield return StartTask(entry.Action(target));
        }
    }

    public void add(SubCommandBase _component) => subCommandBases.Add(_component);

    public void add(SubCommandBase _component, int _insertIndex) =>
        subCommandBases.Insert(Math.Clamp(_insertIndex, 0, subCommandBases.Count), _component);

    public void remove(SubCommandBase _component) => subCommandBases.Remove(_component);
}
