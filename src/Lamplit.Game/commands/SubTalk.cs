using System.Collections;

namespace MyCommands;

/// <summary>
/// One line of talk: sets the speaker's face, shows the translated line in the talk window (which types it out
/// by itself), moves the mouth, and waits for a click, or for Tab held once <see cref="tabWait"/> has passed.
/// </summary>
public class SubTalk : SubCommand
{
    // [Talk]
    /// <summary>The line as authored; shown when the translation table has none.</summary>
    public string talk = "";

    /// <summary>The line's translation key.</summary>
    public string guid = Guids.New();

    public FaceScript? selectFaceScript;
    public FaceControlAsset? selectFaceType;
    public bool lipSync = true;
    [Authored] protected float tabWait = 0.1f;

    /// <summary>Seconds gathered for the Tab test; cleared only when a line ends normally, so a cut line keeps them.</summary>
    protected float waitTime;

    public override Color color => new(1f, 0.92156863f, 0.015686275f, 1f);

    public override string getName()
    {
        nameString = "Talk";
        return nameString;
    }

    public override string getDescription()
    {
        var s = talk ?? "";
        if (selectFaceScript.Alive()) s += " / " + selectFaceScript.characterName;
        if (selectFaceType.Alive()) s += " / " + selectFaceType.description;
        decriptionString = s;
        return decriptionString;
    }

    public override IEnumerator Action(SceneObject target)
    {
        if (selectFaceType.Alive() && selectFaceScript.Alive()) selectFaceScript.changeFace(selectFaceType);
        var importer = CSVImporter.Instance;
        string text = importer is null ? talk : importer.getValue(guid, 0, talk);
        var window = TalkUIScript.Instance;
        if (window.Alive()) window.setText(text);
        if (lipSync && selectFaceScript.Alive()) selectFaceScript.startChangeMouth();

        yield return null;
        if (!Clicked())
        {
            while (true)
            {
                yield return null;
                waitTime += Time.DeltaTime;
                if ((waitTime >= tabWait && Input.GetKey(KeyCode.Tab)) || Clicked()) break;
            }
        }

        waitTime = 0;
        if (lipSync && selectFaceScript.Alive()) selectFaceScript.endChangeMouth();
        yield return null;
    }

    // A click that a control takes (an arrow of the lock open over the talk) is that control's, not the line's.
    private bool Clicked() => UISystem.For(Runtime).PointerDownOutsideControls();

    /// <summary>The first local variable on this object whose id is "character", or null.</summary>
    public LocalVariableObjectScript? searchCharacterObject()
    {
        foreach (var v in SceneObject.GetComponents<LocalVariableObjectScript>())
            if (v.id == "character") return v;
        return null;
    }

    /// <summary>For tests and tools: the Tab delay set in content, and the time gathered so far.</summary>
    internal float TabWait { get => tabWait; set => tabWait = value; }
    internal float WaitTime => waitTime;
}
