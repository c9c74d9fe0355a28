/// <summary>
/// The handle on a character that talks and placement use: turns its look-at and mouth on and off together, and
/// shows the sets of its objects (clothes, props) that go with a type.
/// </summary>
public class CharacterScript : Behaviour
{
    /// <summary>A set of the model's objects shown (or hidden) for one type.</summary>
    [AuthoredRecord]
    public class TypeObject
    {
        public string typeTag = "";
        public SceneObject?[] objects = [];

        /// <summary>The active state the objects take when the type matches; they take the opposite when it does not.</summary>
        public bool active;
    }

    public IKControl? IKControl;
    public FaceScript? faceScript;
    public TypeObject[] typeObjects = [];

    protected override void OnCreate()
    {
        IKControl = GetComponentInChildren<IKControl>();
        faceScript = GetComponentInChildren<FaceScript>();
    }

    public void lookAt(bool _flag, bool _camera)
    {
        if (IKControl.Alive())
        {
            IKControl.lookCamera = _camera;
            IKControl.lookAtFlag = _flag;
        }
        mouth(_flag);
    }

    public void lookAt(bool _flag, IKControl? _iKControl)
    {
        if (IKControl.Alive()) IKControl.lookAt(_flag, _iKControl);
        mouth(_flag);
    }

    public void mouth(bool _flag)
    {
        if (faceScript.Gone()) return;
        if (_flag) faceScript.startChangeMouth();
        else faceScript.endChangeMouth();
    }

    public void setType(string _type)
    {
        foreach (var entry in typeObjects)
        {
            if (entry is null) continue;
            bool show = entry.typeTag == _type ? entry.active : !entry.active;
            foreach (var o in entry.objects)
                if (o.Alive()) o.SetActive(show);
        }
    }
}
