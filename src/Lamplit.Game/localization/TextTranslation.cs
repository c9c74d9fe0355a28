/// <summary>Replaces the text of the label on its object by the translation of <see cref="stringSO"/>, when there is one.</summary>
public class TextTranslation : Behaviour
{
    public GlobalVariableStringAsset? stringSO;
    public string frontString = "";
    public string backString = "";

    /// <summary>The label on the same object, found when the behaviour is created.</summary>
    public TextLabel? textLabel;

    protected override void OnCreate() => textLabel = SceneObject.GetComponent<TextLabel>();

    protected override void OnStart()
    {
        if (stringSO.Gone()) return;
        var importer = CSVImporter.Instance;
        if (importer is null) return;
        // An empty answer means there is no translation: the label keeps its authored text.
        var answer = importer.getValue(stringSO.guid, 0, "");
        if (answer.Length == 0) return;
        if (textLabel.Gone())
        {
            Log.Warning($"TextTranslation on '{SceneObject.Name}': no text label on the object");
            return;
        }
        textLabel.text = frontString + answer + backString;
    }
}
