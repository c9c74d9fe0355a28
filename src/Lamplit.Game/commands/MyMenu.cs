using System.Collections;

namespace MyCommands;

/// <summary>
/// Offers a choice in the choice window, one button per item (item i on button i), waits for a click, fades the
/// window out and goes on with the chosen item's node. The first click decides: once a choice is taken, later
/// clicks (while the window fades out, or on the buttons it leaves behind) change nothing.
/// </summary>
public class MyMenu : MyCommandBase, IAuthoredLinkCheck
{
    /// <summary>One choice: labels for the authors (the player sees the button's own label) and the node that follows.</summary>
    [AuthoredRecord]
    public class MenuItem
    {
        public string menuName = "";
        public string description = "";
        public MyCommandBase? nextCommand;
    }

    /// <summary>Set once a choice has been taken in the current run.</summary>
    protected bool select;

    public MenuItem[] menuItems = [];

    // The run whose buttons may still answer; a click from an earlier run's buttons is not one of them.
    private int runNumber;
    private bool offering;

    public override Color color => new(0f, 1f, 0f, 1f);

    public override string title() => "Menu";

    public override string customDescription()
    {
        customDescriptonString = "Num:" + (menuItems?.Length ?? 0);
        return customDescriptonString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        select = false;
        offering = false;
        int run = ++runNumber;
        var items = menuItems ?? [];
        if (items.Length == 0)
        {
            Log.Warning($"MyMenu on '{SceneObject.Name}': the menu has no items; nothing is offered and the chain goes on");
            yield return null;
            yield break;
        }
        var window = MenuUIScript.Instance;
        if (window.Gone())
        {
            yield return EndChain("there is no choice window in the scene");
            yield break;
        }
        yield return StartTask(window.showUI());

        int answerable = 0;
        for (int i = 0; i < items.Length; i++)
        {
            int num = i;
            window.setMenu(() => Choose(run, num), num);
            if (num < window.buttons.Length && window.buttons[num].Alive()) answerable++;
        }
        if (answerable == 0)
        {
            yield return StartTask(window.hideUI());
            yield return EndChain($"the choice window has no button for any of its {items.Length} items");
            yield break;
        }
        if (answerable < items.Length)
            Log.Warning($"MyMenu on '{SceneObject.Name}': the choice window has buttons for {answerable} of its {items.Length} items; the others cannot be chosen");

        offering = true;
        while (!select) yield return null;
        offering = false;

        window = MenuUIScript.Instance;
        if (window.Alive()) yield return StartTask(window.hideUI());
        yield return null;
    }

    // With no button that can answer, the menu would wait for ever: it says so and ends the chain.
    private IEnumerator EndChain(string why)
    {
        Log.Warning($"MyMenu on '{SceneObject.Name}': {why}; nothing can be chosen, so the chain ends here");
        nextCommand = null;
        yield return null;
    }

    private void Choose(int run, int num)
    {
        if (run != runNumber || !offering || select)
        {
            Log.Info($"MyMenu on '{SceneObject.Name}': click on {num} ignored (the choice is taken)");
            return;
        }
        setNext(num);
    }

    /// <summary>Takes item <paramref name="_num"/> as the choice: its node follows this one.</summary>
    public virtual void setNext(int _num)
    {
        Log.Info("menu:" + _num.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (menuItems is null || _num < 0 || _num >= menuItems.Length)
        {
            Log.Warning($"MyMenu on '{SceneObject.Name}': there is no item {_num} (the menu has {menuItems?.Length ?? 0}); the choice is not taken");
            return;
        }
        select = true;
        nextCommand = menuItems[_num]?.nextCommand;
    }

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks()
    {
        if (menuItems is not { Length: > 0 })
            yield return ("menuItems", "the menu has no items, so it would offer nothing; expected a list of items, each with the nextCommand it leads to");
        else
            for (int i = 0; i < menuItems.Length; i++)
                if (menuItems[i] is null) yield return ("menuItems", $"item {i} is empty; expected menuName, description and nextCommand");
    }

    /// <summary>For tests and tools: whether a choice has been taken in the current run.</summary>
    internal bool Selected => select;
}
