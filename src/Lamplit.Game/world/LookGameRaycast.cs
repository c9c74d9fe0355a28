using System.Numerics;

/// <summary>
/// The game's raycaster: keeps the interactive object under the pointer, shows its (translated) name in the
/// pointer label, and clicks it. The name is resolved, and <see cref="RayCastObjectBase.done"/> tested, only when
/// the pointer moves onto another object. Nothing in the world is pointed at while a talk runs.
/// </summary>
public class LookGameRaycast : GameRaycastBase
{
    private RayCastObjectBase? targetObject;
    private string objectName = "";

    /// <summary>
    /// While a talk or another chain of the command executer runs, the world is not pointed at: no name label over
    /// its windows and choices, and a click that moves a line on does not also open a door or start another talk.
    /// Every chain starts through the executer's instance, which keeps it; before the first one there is none, and the
    /// scene is not searched for it every frame.
    /// </summary>
    protected override bool pointingHeld => PerRuntime<MyCommands.MyCommandExecuter>.Value is { runtime: true } e && e.Alive();

    /// <summary>The object the label shows, or null.</summary>
    internal RayCastObjectBase? TargetObject => targetObject.OrNull();

    public override void clickLeftButton(RaycastHit hit, Vector3 mousePosition)
    {
        if (targetObject.Alive()) targetObject.action();
    }

    public override void hitRay(RaycastHit hit, Vector3 mousePosition)
    {
        int halfWidth = Runtime.Screen.Width / 2;
        int halfHeight = Runtime.Screen.Height / 2;
        var hitObject = hit.SceneObject;
        if (targetObject.Gone() || hitObject != targetObject.SceneObject)
        {
            targetObject = hitObject.GetComponent<RayCastObjectBase>();
            if (targetObject is null || targetObject.done)
            {
                hitReset();
                return;
            }
            objectName = targetObject.objectName;
            if (targetObject.objectNameSO is { } so && CSVImporter.Instance is { } csv)
            {
                var translated = csv.getValue(so.guid, 0, "");
                if (translated != "") objectName = translated;
            }
        }
        // Screen pixels are measured from the top-left; the label wants the offset from the centre with y up.
        var fromCentre = new Vector3(mousePosition.X - halfWidth, halfHeight - mousePosition.Y, mousePosition.Z);
        if (RaycastUIScript.Instance is { } ui) ui.setUI(fromCentre, objectName);
    }

    public override void hitReset()
    {
        if (RaycastUIScript.Instance is { } ui) ui.resetUI();
        targetObject = null;
        base.hitReset();
    }
}
