using System.Collections;
using System.Numerics;

/// <summary>
/// The map: a top-down plan with an icon per view of every room. An icon shows when its view is offered from the
/// start or once its event is complete; a newly shown icon flashes until the player travels with it. Pressing an
/// icon moves the selection frame onto it and travels there behind the loading screen: the room's music, its name,
/// and that view taking over as the live camera.
/// </summary>
/// <remarks>
/// Icon positions are offsets from the centre of the icon container in map units, y up (world z runs up the plan);
/// the icons' transforms get them with y turned down.
/// </remarks>
public class MapScript : Behaviour, IAuthoredLinkCheck
{
    /// <summary>The icon of one room view.</summary>
    public class MapIcon
    {
        public SceneObject iconObject;
        public bool always;
        public EventAsset? eventSO;
        public Image? image;
        public bool flashing;

        public MapIcon(SceneObject iconObject, bool always, EventAsset? eventSO, Image? image)
        {
            this.iconObject = iconObject;
            this.always = always;
            this.eventSO = eventSO;
            this.image = image;
        }
    }

    /// <summary>Priority of every room view at rest, and of the one travelled to.</summary>
    public const int RestPriority = 10, SelectedPriority = 11;

    [Authored] private bool debug;
    public RoomScript[] roomScripts = [];
    public LookCameraScript[] lookCameraScripts = [];
    public List<MapIcon> mapIcons = new();
    public SceneObject? baseObject;
    public TextLabel? roomNameText;
    public float magnitude = 46;
    public Vector3 ajust;
    public AudioSource? audioSource;
    public Image? selectImage;
    public float flashingInterval = 0.5f;

    /// <summary>Runs under the loading screen after each travel, after the view has changed (such as closing the map).</summary>
    public CallbackList onTravel = new();

    internal bool Debug { get => debug; set => debug = value; }

    // The view of each icon, index for index with mapIcons.
    private readonly List<LookCameraScript> iconViews = new();

    /// <summary>The map position of a view at a world point: world x across, world z up the plan.</summary>
    public Vector3 IconPosition(Vector3 world) =>
        new(magnitude * world.X + ajust.X, magnitude * world.Z + ajust.Y, ajust.Z);

    protected override void OnStart()
    {
        roomScripts = Runtime.FindObjectsOfType<RoomScript>().ToArray();
        lookCameraScripts = Runtime.FindObjectsOfType<LookCameraScript>(includeInactive: true).ToArray();
        StartTask(setRoomNameRoutine());
        foreach (var room in roomScripts)
            foreach (var rc in room.roomCameras)
                AddIcon(room, rc);
        setCameraIcon();
        StartTask(flashIcon());
    }

    private void AddIcon(RoomScript room, RoomScript.RoomCamera rc)
    {
        if (rc is null || rc.lookCameraScript.Gone())
        {
            Log.Warning($"MapScript: the room '{room.roomName}' ({room.SceneObject.Transform.Path}) has a view without a LookCameraScript; it gets no icon");
            return;
        }
        if (baseObject.Gone())
        {
            Log.Error($"MapScript on '{SceneObject.Transform.Path}': no icon template (baseObject); the map shows no icons");
            return;
        }
        var icon = Runtime.Instantiate(baseObject, Transform);
        // The template is kept switched off; its clones start shown, so only icons revealed later flash.
        if (!icon.ActiveSelf) icon.SetActive(true);
        var at = IconPosition(rc.lookCameraScript.Transform.Position);
        icon.Transform.LocalPosition = new Vector3(at.X, -at.Y, at.Z);
        var button = icon.GetComponent<Button>();
        var image = button?.targetGraphic as Image ?? icon.GetComponent<Image>();
        var entry = new MapIcon(icon, rc.always, rc.eventSO, image);
        mapIcons.Add(entry);
        iconViews.Add(rc.lookCameraScript);
        if (button is null)
        {
            Log.Warning($"MapScript on '{SceneObject.Transform.Path}': the icon template has no Button; icons cannot be pressed");
            return;
        }
        button.onClick.AddListener(() => Travel(button, room, rc, entry));
    }

    private void Travel(Button button, RoomScript room, RoomScript.RoomCamera rc, MapIcon icon)
    {
        if (selectImage.Alive()) selectImage.Transform.Position = button.Transform.Position;
        if (audioSource.Alive()) audioSource.Play();
        void Arrive()
        {
            if (room.Alive()) room.playBGM();
            setRoomName(room);
            resetCamera();
            if (rc.lookCameraScript.Alive()) rc.lookCameraScript.set(SelectedPriority);
            icon.flashing = false;
            onTravel.Invoke();
        }
        if (PerRuntime<LoadUIScript>.Live() is { } loader) loader.loadUI(Arrive);
        else Arrive();
    }

    /// <summary>
    /// The player has reached a view another way (through a door): its icon counts as used, so it stops flashing,
    /// and the selection frame moves onto it.
    /// </summary>
    public void arrivedAt(LookCameraScript view)
    {
        for (int i = 0; i < iconViews.Count; i++)
        {
            if (!ReferenceEquals(iconViews[i], view)) continue;
            mapIcons[i].flashing = false;
            if (selectImage.Alive() && mapIcons[i].iconObject.Alive()) selectImage.Transform.Position = mapIcons[i].iconObject.Transform.Position;
        }
    }

    /// <summary>Shows the icons whose views are offered, by the event states; an icon shown for the first time flashes.</summary>
    public void setCameraIcon()
    {
        Log.Info("ResetMapIcons");
        foreach (var icon in mapIcons)
        {
            if (icon.iconObject.Gone()) continue;
            bool shown = debug || icon.always || (icon.eventSO.Alive() && icon.eventSO.stateType == EventAsset.StateType.Complete);
            if (shown)
            {
                if (!icon.iconObject.ActiveSelf) icon.flashing = true;
                icon.iconObject.SetActive(true);
            }
            else icon.iconObject.SetActive(false);
        }
    }

    /// <summary>Shows "-name-" for a room, translated when the room has a name key.</summary>
    public void setRoomName(RoomScript roomScript)
    {
        if (roomNameText.Gone() || roomScript.Gone()) return;
        var name = roomScript.roomName;
        if (roomScript.roomNameSO.Alive() && PerRuntime<CSVImporter>.Live() is { } csv)
            name = csv.getValue(roomScript.roomNameSO.guid, 0, name);
        roomNameText.text = "-" + name + "-";
    }

    /// <summary>Every room view back to the resting priority.</summary>
    public void resetCamera()
    {
        foreach (var room in roomScripts)
        {
            if (room.Gone()) continue;
            foreach (var rc in room.roomCameras)
                if (rc?.lookCameraScript is { } look && look.Alive()) look.set(RestPriority);
        }
    }

    public IEnumerator setRoomNameRoutine()
    {
        yield return null;
        var brain = CameraBrain.GetFirstActive(Runtime);
        var live = brain?.ActiveVirtualCamera;
        if (live is null) yield break;
        var room = live.SceneObject.GetComponentInParent<RoomScript>() ?? RoomOfView(live);
        if (room is not null) setRoomName(room);
    }

    // A room's script need not sit above its views (the parlour's views are built with the parlour, its room
    // record beside the others): then the room that lists the view is the one.
    private RoomScript? RoomOfView(VirtualCamera live)
    {
        foreach (var room in roomScripts)
            foreach (var rc in room.roomCameras)
                if (rc?.lookCameraScript is { } look && look.Alive() && ReferenceEquals(look.virtualCamera, live)) return room;
        return null;
    }

    public IEnumerator flashIcon()
    {
        var wait = new WaitSeconds(flashingInterval);
        while (true)
        {
            yield return wait;
            foreach (var icon in mapIcons)
                if (icon.flashing && icon.iconObject.Alive() && icon.iconObject.ActiveSelf && icon.image.Alive())
                    icon.image.color = new Color(0, 0, 0, 0);
            yield return wait;
            foreach (var icon in mapIcons)
                if (icon.iconObject.Alive() && icon.iconObject.ActiveSelf && icon.image.Alive())
                    icon.image.color = new Color(0, 0, 0, 1);
        }
    }

    IEnumerable<(string Field, string Problem)> IAuthoredLinkCheck.CheckLinks()
    {
        if (baseObject.Gone())
            yield return (nameof(baseObject), "the map needs an icon template; expected a scene object with a Button whose target graphic is the icon's Image");
        else if (baseObject.GetComponent<Button>() is null)
            yield return (nameof(baseObject), $"the icon template '{baseObject.Name}' has no Button, so icons could not be pressed; expected a Button on it");
        if (audioSource.Gone())
            yield return (nameof(audioSource), "the map plays a sound when an icon is pressed; expected an AudioSource");
        if (!(flashingInterval > 0) || float.IsInfinity(flashingInterval))
            yield return (nameof(flashingInterval), $"{flashingInterval} seconds per flash; expected a finite number above 0");
    }
}
